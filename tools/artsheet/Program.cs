using System.Collections;
using System.Globalization;
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

// Usage: dotnet run --project tools/artsheet -- OUTPUT_FOLDER [NAME_FILTER...] [--scale=N]
// Writes into OUTPUT_FOLDER (keep it out of the repository, e.g. /tmp/art):
//   sheet.png                 every sprite and clip frame of GameArt, ×6 (or ×N) on the sky blue, one group per property;
//                             with filters, only properties whose names contain one of them
//   scene.png, scene-night.png a mock moment of play at the game's own scale
//   hangar.png                every skin with 1, 2 and 3 cannons and its exhaust, placed by the mount data
//   NAME.wav                  one file per GameSounds clip, to listen to
var output = args.Length > 0 ? args[0] : "/tmp/artsheet";
var filters = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
Directory.CreateDirectory(output);

var art = GameArt.Build();
var rows = new List<(string Name, List<Sprite> Sprites)>();
foreach (var property in typeof(GameArt).GetProperties())
{
    if (filters.Length > 0 && !filters.Any(f => property.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
    var sprites = SpritesOf(property.GetValue(art)).ToList();
    if (sprites.Count > 0) rows.Add((property.Name, sprites));
}

var scale = args.FirstOrDefault(a => a.StartsWith("--scale=", StringComparison.Ordinal))?[8..] is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : 6;
File.WriteAllBytes(Path.Combine(output, "sheet.png"), Sheet.Compose(rows, scale));
File.WriteAllBytes(Path.Combine(output, "scene.png"), MockScene.Compose(art, night: false));
File.WriteAllBytes(Path.Combine(output, "scene-night.png"), MockScene.Compose(art, night: true));
File.WriteAllBytes(Path.Combine(output, "hangar.png"), Hangar.Compose(art));
Console.WriteLine(string.Join('\n', rows.Select((r, i) => $"{i,3} {r.Name}: {string.Join(' ', r.Sprites.Select(s => $"{s.Width}x{s.Height}"))}")));

foreach (var (name, sprites) in rows)
    foreach (var s in sprites.Where(s => s.OpaquePixelCount() == 0))
        Console.WriteLine($"warning: {name} has a frame with no pixel at least half opaque ({s.Name})");

var sounds = GameSounds.Build();
foreach (var property in typeof(GameSounds).GetProperties())
    if (property.GetValue(sounds) is SoundClip clip)
        File.WriteAllBytes(Path.Combine(output, property.Name + ".wav"), WavEncoder.Encode(clip));

static IEnumerable<Sprite> SpritesOf(object? value) => value switch
{
    Sprite s => [s],
    AnimationClip c => c.Frames,
    AnimatorController a => a.States.SelectMany(s => s.Clip.Frames),
    IDictionary d => d.Values.Cast<object?>().SelectMany(SpritesOf),
    IEnumerable e and not string => e.Cast<object?>().SelectMany(SpritesOf),
    _ => [],
};
