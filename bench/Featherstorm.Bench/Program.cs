using System.Globalization;
using System.Runtime.InteropServices;
using Featherstorm.Bench;

// One physics step of moving trigger colliders, our engine beside Aether.Physics2D (a fixed area and a constant
// density); or, with "game", the whole game's loop (the late game, ten game minutes of play, crowds of 200 to
// 4,000 bodies); or, with "pacing", how long a run lasts and how it scores with the autopilot at its default care;
// or, with "verify", how long the leaderboard service takes to verify a 10-minute run; or, with "lists", what
// reading a leaderboard answer costs.
// Run in Release: dotnet run -c Release --project bench/Featherstorm.Bench [-- game|pacing|verify|lists] [-- --quick]
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var quick = args.Contains("--quick");
if (args.Contains("pacing"))
{
    Featherstorm.Bench.Game.PacingBench.Run(runs: quick ? 10 : 50);
    return;
}
if (args.Contains("verify"))
{
    Featherstorm.Bench.Game.VerifyBench.Run(repeats: quick ? 3 : 7);
    return;
}
Console.WriteLine($".NET {Environment.Version}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} logical CPUs, load average {LoadAverage.Now()}");
if (args.Contains("lists"))
{
    Featherstorm.Bench.Game.ListParseBench.Run(quick);
    return;
}
if (args.Contains("game"))
{
    Featherstorm.Bench.Game.LateGameBench.Run(quick);
    Console.WriteLine();
    Featherstorm.Bench.Game.PlayMinutesBench.Run(quick);
    Console.WriteLine();
    Featherstorm.Bench.Game.CrowdBench.Run(quick);
}
else
{
    Console.WriteLine("Warm-up 60 steps per run; the first steps, where every pair is new, are not timed.");
    Console.WriteLine();
    PhysicsBench.Run(quick);
}
Console.WriteLine($"Load average at the end: {LoadAverage.Now()}");
