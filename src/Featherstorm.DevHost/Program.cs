using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;
using Featherstorm.DevHost;

// The player's game host, started with the development switches on top of the player's options.
var launch = LaunchCommand.Parse(args, [new DevelopmentFlags()], DevelopmentFlags.Description);
return launch.ShouldRun ? GameHost.Run(launch.Options!) : launch.ExitCode;
