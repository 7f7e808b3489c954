using System.Collections;
using Featherstorm.Game.Content;
using Featherstorm.Platform;

// Usage: artsheet OUTPUT_FOLDER [NAME_FILTER...]
// Writes sheet.png (every sprite and clip of GameArt, ×6 on the sky blue), scene.png (a mock game view)
// and one WAV per GameSounds clip. With filters, the sheet only holds properties whose names contain one.
var output = args.Length > 0 ? args[0] : "/tmp/artsheet";
var filters = args.Skip(1).Where(a => !a.StartsWith("--")).ToArray();
Directory.CreateDirectory(output);

var art = GameArt.Build();
var rows = new List<(string Name, List<Sprite> Sprites)>();
foreach (var property in typeof(GameArt).GetProperties())
{
    if (filters.Length > 0 && !filters.Any(f => property.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
    var sprites = SpritesOf(property.GetValue(art)).ToList();
    if (sprites.Count > 0) rows.Add((property.Name, sprites));
}

var scale = args.FirstOrDefault(a => a.StartsWith("--scale="))?[8..] is { } text ? int.Parse(text) : 6;
File.WriteAllBytes(Path.Combine(output, "sheet.png"), Sheet.Compose(rows, scale));
//File.WriteAllBytes(Path.Combine(output, "scene.png"), MockScene.Compose(art, night: false));
//File.WriteAllBytes(Path.Combine(output, "scene-night.png"), MockScene.Compose(art, night: true));
Console.WriteLine(string.Join('\n', rows.Select((r, i) => $"{i,3} {r.Name}: {string.Join(' ', r.Sprites.Select(s => $"{s.Width}x{s.Height}"))}")));

/*var sounds = GameSounds.Build();
foreach (var property in typeof(GameSounds).GetProperties())
    if (property.GetValue(sounds) is SoundClip clip)
        File.WriteAllBytes(Path.Combine(output, property.Name + ".wav"), WavEncoder.Encode(clip));*/

static IEnumerable<Sprite> SpritesOf(object? value) => value switch
{
    Sprite s => [s],
    AnimationClip c => c.Frames,
    AnimatorController a => a.States.SelectMany(s => s.Clip.Frames),
    IDictionary d => d.Values.Cast<object?>().SelectMany(SpritesOf),
    IEnumerable e and not string => e.Cast<object?>().SelectMany(SpritesOf),
    _ => [],
};
