using System.Globalization;
using System.Runtime.InteropServices;
using Featherstorm.Bench;

// One physics step of moving trigger colliders, our engine beside Aether.Physics2D; or, with "game", the whole
// game's loop (the late game, and crowds of 200 to 4,000 bodies); or, with "pacing", how long a run lasts and
// how it scores with the autopilot at its default care.
// Run in Release: dotnet run -c Release --project bench/Featherstorm.Bench [-- game] [-- --quick]
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var quick = args.Contains("--quick");
if (args.Contains("pacing"))
{
    Featherstorm.Bench.Game.PacingBench.Run(runs: quick ? 10 : 50);
    return;
}
if (args.Contains("game"))
{
    Console.WriteLine($".NET {Environment.Version}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} logical CPUs");
    Featherstorm.Bench.Game.LateGameBench.Run(quick);
    Console.WriteLine();
    Featherstorm.Bench.Game.CrowdBench.Run(quick);
    return;
}
var counts = new[] { 0, 500, 1_000, 2_000, 4_000, 8_000 };
const int Warmup = 60;

// Steps measured per size: enough for a steady p95 while the biggest size stays within a minute or so.
int StepsFor(int n) => (quick ? 1 : 4) * (n <= 1_000 ? 300 : n <= 2_000 ? 200 : n <= 4_000 ? 120 : 60);

Console.WriteLine($".NET {Environment.Version}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} logical CPUs");
Console.WriteLine($"Warm-up {Warmup} steps per run; the first steps, where every pair is new, are not timed.");
Console.WriteLine();

// Let the JIT settle both engines before anything is recorded.
StepStats.Measure(new FeatherstormRun(Workload.Make(1_000, seed: 7)), 1_000, 500);
StepStats.Measure(new AetherRun(Workload.Make(1_000, seed: 7)), 300, 300);

Console.WriteLine("| colliders | steps | contacts (ours / Aether) | ours mean ms | ours p95 ms | ours B/step | ours gen0 | Aether mean ms | Aether p95 ms | Aether B/step | Aether gen0 | Aether / ours |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (var n in counts)
{
    var movers = Workload.Make(n);
    var steps = StepsFor(n);
    var ours = StepStats.Measure(new FeatherstormRun(movers), Warmup, steps);
    var aether = StepStats.Measure(new AetherRun(movers), Warmup, steps);
    // With no colliders the row shows what the rest of our frame costs; a ratio means nothing there.
    var ratio = n == 0 ? "—" : $"{aether.MeanMs / ours.MeanMs:0.0}×";
    Console.WriteLine($"| {n:N0} | {steps} | {ours.Contacts:N0} / {aether.Contacts:N0} | {ours.MeanMs:0.0000} | {ours.P95Ms:0.0000} | {ours.BytesPerStep:N0} | {ours.Gen0} " +
                      $"| {aether.MeanMs:0.0000} | {aether.P95Ms:0.0000} | {aether.BytesPerStep:N0} | {aether.Gen0} | {ratio} |");
}
