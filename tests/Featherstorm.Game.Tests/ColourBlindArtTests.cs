using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// Enemies and pickups of different kinds differ in shape or mark, not only in colour: seen without hue (each
/// pixel only as absent, dark, middling or light), every kind's picture still differs from every other's in a good
/// share of its pixels, so a player who cannot tell red from green, or any hues apart, still tells the kinds apart.
/// </summary>
public class ColourBlindArtTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    private GameArt Art => fixture.Art;

    /// <summary>The share of the larger picture's pixels that must differ between two kinds seen without hue.</summary>
    private const float LeastDifference = 0.08f;

    public static TheoryData<string> Groups() => ["enemies", "pickups"];

    private IReadOnlyList<(string Name, Sprite Look)> Kinds(string group) => group switch
    {
        "enemies" =>
        [
            ("parrot", Art.ParrotFlap.Frames[1]), ("fast parrot", Art.FastParrotFlap.Frames[1]), ("big parrot", Art.BigParrotFlap.Frames[1]),
            ("armored parrot", Art.ArmoredParrotFlap.Frames[1]), ("enemy cannon", Art.EnemyCannonSpin.Frames[0]), ("fluff ball", Art.FluffBall.Frames[0]),
        ],
        _ =>
        [
            ("cannon ball egg", Art.CannonBallEgg), ("laser egg", Art.LaserEgg), ("ray egg", Art.RayEgg), ("freeze", Art.FreezePickup),
            ("shield", Art.ShieldPickup), ("bomb", Art.ExplosionPickup.Frames[0]), ("one more cannon", Art.ExtraCannonPickup), ("star", Art.Star.Frames[0]),
        ],
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Kinds_differ_in_shape_or_mark_not_only_in_colour(string group)
    {
        var kinds = Kinds(group);
        var alike = new List<string>();
        for (var a = 0; a < kinds.Count; a++)
            for (var b = a + 1; b < kinds.Count; b++)
            {
                var share = DifferenceWithoutHue(kinds[a].Look, kinds[b].Look);
                if (share < LeastDifference) alike.Add($"{kinds[a].Name} and {kinds[b].Name}: {share:P0}");
            }
        Assert.True(alike.Count == 0, "told apart by colour alone: " + string.Join("; ", alike));
    }

    /// <summary>
    /// The measure tells hue from shape: the parrot repainted in hues of the same lightness (here grey) is alike to it,
    /// while the armored parrot, the same bird in a helmet and chest plate, is not.
    /// </summary>
    [Fact]
    public void A_kind_repainted_in_other_hues_is_alike_and_a_marked_one_is_not()
    {
        var parrot = Art.ParrotFlap.Frames[1];
        var rgba = (byte[])parrot.Rgba.Clone();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var grey = (byte)Math.Round(0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2]);
            (rgba[i], rgba[i + 1], rgba[i + 2]) = (grey, grey, grey);
        }
        var repainted = new Sprite("GreyParrot", parrot.Width, parrot.Height, rgba);

        Assert.True(DifferenceWithoutHue(parrot, repainted) < 0.01f);
        Assert.True(DifferenceWithoutHue(parrot, Art.ArmoredParrotFlap.Frames[1]) >= LeastDifference);
    }

    /// <summary>The share of pixels (over the larger picture, both placed by their middles) whose hue-free value differs.</summary>
    private static float DifferenceWithoutHue(Sprite a, Sprite b)
    {
        var (width, height) = (Math.Max(a.Width, b.Width), Math.Max(a.Height, b.Height));
        var differing = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (Tone(a, x - (width - a.Width) / 2, y - (height - a.Height) / 2) != Tone(b, x - (width - b.Width) / 2, y - (height - b.Height) / 2))
                    differing++;
        return differing / (float)(width * height);
    }

    /// <summary>A pixel without its hue: 0 absent, then 1 dark, 2 middling, 3 light (by its luminance).</summary>
    private static int Tone(Sprite s, int x, int y)
    {
        if (x < 0 || y < 0 || x >= s.Width || y >= s.Height) return 0;
        var i = (y * s.Width + x) * 4;
        if (s.Rgba[i + 3] < 128) return 0;
        var luminance = (0.2126f * s.Rgba[i] + 0.7152f * s.Rgba[i + 1] + 0.0722f * s.Rgba[i + 2]) / 255f;
        return luminance < 0.33f ? 1 : luminance < 0.66f ? 2 : 3;
    }
}
