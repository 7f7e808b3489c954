using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;

// Before anything touches the console: on Windows, join the terminal the game was started from, if any.
WindowsConsole.AttachToParent();
var launch = LaunchCommand.Parse(args);
return launch.ShouldRun ? GameHost.Run(launch.Options!) : launch.ExitCode;
