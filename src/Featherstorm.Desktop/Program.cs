using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;

var launch = LaunchCommand.Parse(args);
return launch.ShouldRun ? GameHost.Run(launch.Options!) : launch.ExitCode;
