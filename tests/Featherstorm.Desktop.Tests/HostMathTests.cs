/*
 * Checks the host's arithmetic and small decisions by comparing plain inputs with expected
 * numbers: window to view geometry, sprite and picture-row layout, volumes, input, the display
 * check, text sizes and corner radii. Geometry works in a fixed view of 1920×1080 pixels, which
 * Letterbox places inside a window of another size and SpritePlacement fills from world units. No
 * test opens a window; the display check gets its environment and its probe as delegates, and only
 * the mixing test builds an Engine. Theories carry the edge cases as rows, so a changed rounding
 * rule or limit shows up as a failing row.
 */
using System.Numerics;
using Featherstorm.Desktop.Audio;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Input;
using Featherstorm.Desktop.Startup;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// At 1000×900 the width allows 562.5 rows; the expected height is 562, and the 338 rows left
    /// are split into 169 above and 169 below. At 1281×720 the spare column cannot be halved, so x
    /// stays 0 and the column falls on the right.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]
    [InlineData(1000, 900, 0, 169, 1000, 562)]   // bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]  // bars left and right
    [InlineData(1281, 720, 0, 0, 1280, 720)]      // odd leftovers stay on whole pixels
    public void The_view_fills_the_window_as_far_as_16_by_9_allows_centred(float w, float h, float x, float y, float width, float height) =>
        Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(w, h));

    /// <summary>
    /// The multiple is the smaller of the whole parts of width / 960 and height / 540. For
    /// 1919×1080 these are 1 and 2, so the box is 960×540, and its left edge, (1919 − 960) / 2 =
    /// 479.5, goes down to 479. At 1000×500 the height gives 0, and the fitted width 888.9 becomes
    /// 889.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0, 0, 960, 540)]        // x1: the smallest window
    [InlineData(1280, 720, 160, 90, 960, 540)]    // x1 with bars all round, where fit would zoom to 2/3
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]    // x2: the view 1:1
    [InlineData(2560, 1440, 320, 180, 1920, 1080)] // x2, where fit would zoom to 4/3
    [InlineData(2880, 1620, 0, 0, 2880, 1620)]    // x3
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]    // x4
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]  // the height decides
    [InlineData(1919, 1080, 479, 270, 960, 540)]  // one pixel short of x2: x1, centred on whole pixels
    [InlineData(1000, 500, 55, 0, 889, 500)]      // below 960x540 no whole multiple fits: as large as fits
    public void Pixel_perfect_scaling_takes_the_largest_whole_multiple_of_960_by_540_that_fits(float w, float h, float x, float y, float width, float height)
    {
        var box = Letterbox.Whole(w, h);
        Assert.Equal(new Letterbox(x, y, width, height), box);
        // For only picks between the two rules by its flag, so its results must equal those of
        // Whole and Fit exactly.
        Assert.Equal(box, Letterbox.For(w, h, wholeMultiples: true));
        Assert.Equal(Letterbox.Fit(w, h), Letterbox.For(w, h, wholeMultiples: false));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 900)]
    [InlineData(2560, 1080)]
    [InlineData(3000, 1500)]
    public void Window_points_map_onto_the_view_and_back(float w, float h)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(Vector2.Zero, box.WindowToView(new Vector2(box.X, box.Y)));
        // Each axis needs its own scale. At 1000×900 the box is 1000×562, not quite 16:9 after
        // rounding, so one factor taken from the width would put the bottom edge at 562 × 1.92 =
        // 1079.04 and miss the tolerance.
        AssertNear(new Vector2(1920, 1080), box.WindowToView(new Vector2(box.X + box.Width, box.Y + box.Height)));
        var play = new Vector2(960, 669.6f);
        AssertNear(play, box.WindowToView(box.ViewToWindow(play)));
    }

    /// <summary>
    /// Fills must compare the rounded box with the window, not the two aspect ratios: for 1281×720
    /// the box is 1280 wide, and the one uncovered column is enough to answer false.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 720, true)]
    [InlineData(3840, 2160, true)]
    [InlineData(1281, 720, false)]   // one column of bar
    [InlineData(1920, 1200, false)]  // bars above and below
    [InlineData(2560, 1080, false)]  // bars left and right
    public void Bars_are_painted_only_where_the_view_leaves_part_of_the_window(float w, float h, bool fills) =>
        Assert.Equal(fills, Letterbox.Fit(w, h).Fills(w, h));

    [Fact]
    public void A_point_on_a_bar_lands_outside_the_view()
    {
        // The box spans x 320 to 2240 at scale 1, so window x 100 becomes −220 and 2500 becomes
        // 2180. Mapped points are not clamped to the view; clamping would turn a click on a bar
        // into one on the view's edge.
        var box = Letterbox.Fit(2560, 1080);

        Assert.True(box.WindowToView(new Vector2(100, 500)).X < 0);
        Assert.True(box.WindowToView(new Vector2(2500, 500)).X > 1920);
    }

    [Fact]
    public void A_minimised_window_maps_every_point_off_the_view()
    {
        // A window of 0×0 gives a box without area, so there is no scale to divide by.
        // WindowToView answers (−1, −1) instead of NaN or infinity, and that point lies off the
        // view.
        var box = Letterbox.Fit(0, 0);

        Assert.Equal(new Vector2(-1, -1), box.WindowToView(new Vector2(10, 10)));
    }

    /// <summary>
    /// Allows 0.01 view pixel on each axis: room for float rounding, but not for an error of a
    /// whole pixel.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
    }
}

public class SpritePlacementTests
{
    // 32×16 pixels at 16 px per unit: 2 × 1 world units. The camera's 108 view px per unit make it 216 × 108 px.
    private static readonly Sprite Wide = new("wide", 32, 16, new byte[32 * 16 * 4], 16f, 0.25f, 0.5f);
    private const float ViewPixelsPerUnit = 108f;

    [Fact]
    public void The_sprite_is_sized_by_its_pixels_per_unit_and_the_scale_and_hangs_on_its_pivot()
    {
        // Scale 1.5 turns 216×108 into 324×162. The pivot (0.25, 0.5) is then taken from the
        // scaled size, giving 81 on both axes. Destination keeps the position itself as its
        // corner, since Raylib subtracts the origin when it draws.
        var p = SpritePlacement.For(Wide, new Vector2(500, 300), 0, 1.5f, false, ViewPixelsPerUnit);

        Assert.Equal(new Raylib_cs.Rectangle(500, 300, 324, 162), p.Destination);
        Assert.Equal(new Vector2(81, 81), p.Origin);
        Assert.Equal(new Raylib_cs.Rectangle(0, 0, 32, 16), p.Source);
    }

    [Fact]
    public void Flipping_mirrors_the_picture_and_its_pivot()
    {
        // Raylib mirrors a texture when the source width is negative. The pivot has to move with
        // it, from 0.25 to 0.75 of the width (54 to 162 pixels), or the sprite would jump sideways
        // whenever it turns round.
        var p = SpritePlacement.For(Wide, new Vector2(500, 300), 0, 1, true, ViewPixelsPerUnit);

        Assert.Equal(-32, p.Source.Width);
        Assert.Equal(0.75f * 216, p.Origin.X);
    }

    /// <summary>
    /// World y points up and screen y down, so the same turn changes its sign.
    /// </summary>
    [Theory]
    [InlineData(90, -90)]
    [InlineData(-30, 30)]
    [InlineData(0, 0)]
    public void A_counter_clockwise_world_turn_is_a_clockwise_screen_turn(float world, float screen) =>
        Assert.Equal(screen, SpritePlacement.For(Wide, Vector2.Zero, world, 1, false, ViewPixelsPerUnit).Rotation);

    /// <summary>
    /// The sprite is turned by 45 degrees and its farthest corner lies about 171 pixels from the
    /// pivot. At x −100 it reaches about 53 pixels into the view; at x −400 or y 1500 no turn could
    /// bring it in.
    /// </summary>
    [Theory]
    [InlineData(960, 540, false)]
    [InlineData(-100, 540, false)]  // pokes in from the left
    [InlineData(-400, 540, true)]
    [InlineData(960, 1500, true)]
    public void Sprites_wholly_off_the_view_are_skipped(float x, float y, bool outside) =>
        Assert.Equal(outside, SpritePlacement.For(Wide, new Vector2(x, y), 45, 1, false, ViewPixelsPerUnit).IsOutside(1920, 1080));

    // 4×6 pixels at 18 px per unit: each texture row 6 view pixels tall, the top 18 pixels above the entity.
    private static readonly Sprite Tall = new("tall", 4, 6, new byte[4 * 6 * 4], 18f);

    /// <summary>
    /// A row passes when both its top and its height are whole in target pixels. With y 300 the top
    /// is 282; at zoom 1.5 and offset 3 that is 282 × 1.5 + 3 = 426 with rows of 9. At scale 0.125
    /// a row is only 0.75 pixel tall.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 1f, 1f, 0f, true)]
    [InlineData(300.5f, 0f, 1f, 1f, 0f, false)] // the top between two rows of pixels
    [InlineData(300f, 0f, 1f, 1f, 0.5f, false)] // the view itself placed half a pixel down
    [InlineData(300f, 0f, 1f, 2f / 3f, 0f, true)] // 1280×720: rows of 4 pixels from row 188
    [InlineData(301f, 0f, 1f, 2f / 3f, 0f, false)] // 1280×720, the top at 188.67
    [InlineData(300f, 0f, 1f, 1.5f, 3f, true)]
    [InlineData(300f, 10f, 1f, 1f, 0f, false)] // turned
    [InlineData(300f, 0f, 0.125f, 1f, 0f, false)] // under a pixel per row
    public void Rows_drawn_apart_only_where_each_row_boundary_falls_on_a_target_pixel_edge(float y, float rotation, float scale, float zoom, float offsetY, bool whole)
    {
        var p = SpritePlacement.For(Tall, new Vector2(500, y), rotation, scale, false, ViewPixelsPerUnit);

        Assert.Equal(whole, p.RowsOnWholePixels(Tall.Height, zoom, offsetY, out var top, out var rowHeight));
        // Top and row height come back in view pixels, before zoom and offset: still 282 and 6 at
        // zoom 1.5. They are compared only when the answer is true.
        if (whole) Assert.Equal((y - 18 * scale, 6 * scale), (top, rowHeight));
    }
}

public class PictureRowsTests
{
    /// <summary>
    /// Colours are packed as red, green, blue, alpha from the highest byte down, so the last two
    /// digits decide the fill: 00 is clear, FF opaque, and Haze's 80 lies between.
    /// </summary>
    private const uint Clear = 0x00000000, Sky = 0x87CEEBFF, Sea = 0x2060A0FF, Haze = 0xFFFFFF80;

    /// <summary>
    /// Width is taken from the first row, so the rows passed in must be equally long.
    /// </summary>
    private static PictureRows Read(params uint[][] rows)
    {
        var width = rows[0].Length;
        var rgba = rows.SelectMany(row => row.SelectMany(p => new[] { (byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p })).ToArray();
        return PictureRows.Of(rgba, width, rows.Length);
    }

    [Fact]
    public void Rows_are_grouped_into_runs_of_clear_mixed_and_opaque()
    {
        // Runs are half-open: (2, 4) covers rows 2 and 3. A row is Mixed as soon as it is neither
        // wholly clear nor wholly opaque, which is why Haze beside Sky joins Clear beside Sky.
        var rows = Read([Clear, Clear], [Clear, Clear], [Clear, Sky], [Haze, Sky], [Sky, Sea], [Sea, Sea]);

        Assert.Equal([new RowRun(0, 2, RowFill.Clear), new RowRun(2, 4, RowFill.Mixed), new RowRun(4, 6, RowFill.Opaque)], rows.Runs);
        Assert.True(rows.WorthSplitting);
        Assert.Null(rows.Bands);
    }

    [Fact]
    public void An_opaque_picture_of_plain_rows_is_read_as_bands_of_one_colour()
    {
        var rows = Read([Sky, Sky, Sky], [Sky, Sky, Sky], [Sea, Sea, Sea]);

        Assert.Equal([new RowBand(0, 2, new Raylib_cs.Color(0x87, 0xCE, 0xEB, 0xFF)), new RowBand(2, 3, new Raylib_cs.Color(0x20, 0x60, 0xA0, 0xFF))], rows.Bands!);
        // Runs look only at opacity and bands at colour, so the same three rows make one run but
        // two bands.
        Assert.Equal([new RowRun(0, 3, RowFill.Opaque)], rows.Runs);
    }

    [Theory]
    [InlineData(false)] // a star in the night sky
    [InlineData(true)]  // a see-through row, though of one colour
    public void A_row_of_more_than_one_colour_or_any_see_through_pixel_makes_no_bands(bool seeThrough)
    {
        // The first row would make a band by itself; a single unsuitable row rules bands out for
        // the whole picture.
        var rows = seeThrough ? Read([Sky, Sky], [Haze, Haze]) : Read([Sky, Sky], [Sky, Sea]);

        Assert.Null(rows.Bands);
    }

    /// <summary>
    /// Both rows are Mixed and form one run, so there are no clear or opaque rows to set apart.
    /// </summary>
    [Fact]
    public void A_picture_mixed_through_and_through_is_drawn_whole() =>
        Assert.False(Read([Haze, Sky], [Clear, Sea]).WorthSplitting);
}

public class VolumeMappingTests
{
    /// <summary>
    /// The rule is half the game's volume, held between 0 and 1, so 2 is the loudest value that
    /// still makes a difference. NaN needs its own care, because it passes through an ordinary
    /// clamp unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.15f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 1f)]
    public void Game_volumes_map_linearly_onto_raylibs_range_and_cap_at_full_scale(float game, float expected) =>
        Assert.Equal(expected, VolumeMapping.ToSoundVolume(game), 4);

    [Fact]
    public void Quieter_plays_keep_their_loudness_relative_to_louder_ones()
    {
        // Ratios survive only below the cap: 0.75 and 1.5 become 0.375 and 0.75. Capping the game
        // volume at 1 before halving would bring the second ratio to 0.75.
        Assert.Equal(0.3f / 0.8f, VolumeMapping.ToSoundVolume(0.3f) / VolumeMapping.ToSoundVolume(0.8f), 4);
        Assert.Equal(0.5f, VolumeMapping.ToSoundVolume(0.75f) / VolumeMapping.ToSoundVolume(1.5f), 4);
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.4f, false, 0.4f)]
    [InlineData(1.7f, false, 1f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0.4f, true, 0f)]
    public void The_master_volume_follows_the_listener_unless_muted(float listener, bool muted, float expected) =>
        Assert.Equal(expected, VolumeMapping.ToMasterVolume(listener, muted), 4);

    [Theory]
    // master, effects, music, session mute, channel: what reaches the device as a share of the unmixed volume
    [InlineData(0.5f, 0.5f, 1f, false, AudioChannel.Effects, 0.25f)]
    [InlineData(1f, 0.3f, 1f, false, AudioChannel.Effects, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.2f, false, AudioChannel.Music, 0.1f)]
    [InlineData(1f, 1f, 1f, false, AudioChannel.Effects, 1f)]
    [InlineData(1f, 0f, 1f, false, AudioChannel.Effects, 0f)]
    [InlineData(1f, 1f, 1f, true, AudioChannel.Effects, 0f)]
    public void A_play_reaches_the_device_at_its_volume_times_master_times_its_channel(float master, float effects, float music, bool muted,
        AudioChannel channel, float share)
    {
        using var engine = new Engine();
        engine.Audio.Mix.Master = master;
        engine.Audio.Mix.Effects = effects;
        engine.Audio.Mix.Music = music;
        engine.Audio.SessionMuted = muted;
        var play = new SoundPlay(new SoundClip("shot", new float[8]), default, 1f, 1, channel);

        // Only the product of the pair is checked, so ForPlay may divide the gain between master
        // and sound as it likes. For the music row it is 0.5 × 0.5 × 0.2 = 0.05; the effects level
        // must not enter there.
        var (deviceMaster, sound) = VolumeMapping.ForPlay(engine.Audio, play);

        // Game volume 1 plays at half of Raylib's scale unmixed; the device multiplies its master by the sound's volume.
        Assert.Equal(0.5f * share, deviceMaster * sound, 5);
    }
}

public class InputMappingTests
{
    /// <summary>
    /// The dead zone is judged on the stick's length, not per axis: (0.15, 0.1) has length 0.18 and
    /// gives zero. The rows imply an edge at 0.2, since (0.6 − 0.2) / (1 − 0.2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]     // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // rescaled from the dead zone's edge
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_stick_has_a_radial_dead_zone_and_still_reaches_full_deflection(float x, float y, float ex, float ey)
    {
        var axis = AxisMath.ApplyDeadZone(new Vector2(x, y));

        Assert.Equal(ex, axis.X, 4);
        Assert.Equal(ey, axis.Y, 4);
    }

    [Fact]
    public void A_diagonal_stick_never_exceeds_length_one()
    {
        // The corner (1, 1) has length 1.41. The lower bound also matters: it catches a diagonal
        // that comes out too short.
        Assert.InRange(AxisMath.ApplyDeadZone(new Vector2(1, 1)).Length(), 0.999f, 1.0001f);
    }

    /// <summary>
    /// Opposite directions cancel to 0. A diagonal stays (−1, 1) and is not shortened to length one
    /// here.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, 1, 0)]
    [InlineData(true, false, true, false, -1, 1)]
    [InlineData(true, true, false, true, 0, -1)]
    public void Held_directions_make_an_axis_with_y_up(bool left, bool right, bool up, bool down, float x, float y) =>
        Assert.Equal(new Vector2(x, y), AxisMath.FromDirections(left, right, up, down));

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, Key.Enter)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, Key.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(Raylib_cs.KeyboardKey.W, Key.W)]
    [InlineData(Raylib_cs.KeyboardKey.Left, Key.Left)]
    [InlineData(Raylib_cs.KeyboardKey.Q, Key.Q)]
    [InlineData(Raylib_cs.KeyboardKey.Seven, Key.Digit7)]
    [InlineData(Raylib_cs.KeyboardKey.Kp7, Key.Keypad7)]
    [InlineData(Raylib_cs.KeyboardKey.F10, Key.F10)]
    [InlineData(Raylib_cs.KeyboardKey.F11, Key.None)]   // the host's own keys never reach the game
    [InlineData(Raylib_cs.KeyboardKey.F12, Key.None)]
    [InlineData(Raylib_cs.KeyboardKey.CapsLock, Key.None)]
    public void Raylib_keys_from_the_queue_become_the_games_keys(Raylib_cs.KeyboardKey raylib, Key expected) =>
        Assert.Equal(expected, KeyMap.FromKeyboard((int)raylib));

    [Fact]
    public void Every_keyboard_key_of_the_game_has_a_raylib_key()
    {
        var keyboardKeys = Enum.GetValues<Key>().Where(k => k != Key.None && !k.IsGamepad());
        // The stick directions come from the stick, not from a button.
        var gamepadKeys = Enum.GetValues<Key>().Where(k => k.IsGamepad() && !k.IsStickDirection());

        // Distinct is needed because two Raylib keys, Enter and KpEnter, lead to the game's Enter.
        // The gamepad list has no Distinct, so mapping two buttons to one key fails, as does a new
        // Key without a mapping.
        Assert.Equal(keyboardKeys.Order(), KeyMap.Keyboard.Select(k => k.Game).Distinct().Order());
        Assert.Equal(gamepadKeys.Order(), KeyMap.Gamepad.Select(k => k.Game).Order());
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// On Linux an empty DISPLAY counts as unset, and then the probe's answer cannot help. Windows
    /// and macOS pass even when the probe finds no server.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, null, null, DisplayProbe.Answers, true)]
    [InlineData(DesktopSystem.Linux, "", "", DisplayProbe.Answers, true)]
    [InlineData(DesktopSystem.Linux, ":99", null, DisplayProbe.Answers, false)]
    [InlineData(DesktopSystem.Linux, ":99", null, DisplayProbe.NoServer, true)]
    [InlineData(DesktopSystem.Linux, ":99", null, DisplayProbe.NoXlib, true)]
    // The window is an X11 one: Wayland alone (no XWayland) crashes GLFW just as no display does.
    [InlineData(DesktopSystem.Linux, null, "wayland-0", DisplayProbe.Answers, true)]
    [InlineData(DesktopSystem.Linux, ":0", "wayland-0", DisplayProbe.Answers, false)]
    [InlineData(DesktopSystem.Windows, null, null, DisplayProbe.NoServer, false)]
    [InlineData(DesktopSystem.MacOS, null, null, DisplayProbe.NoServer, false)]
    public void Linux_needs_an_x11_display_that_answers(DesktopSystem system, string? display, string? wayland, DisplayProbe probe, bool refused)
    {
        var tried = new List<string>();
        var problem = DisplayCheck.Problem(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }, system,
            name => { tried.Add(name); return probe; });

        Assert.Equal(refused, problem != null);
        // The probe must be called exactly once, with DISPLAY's value; a Wayland name is never
        // tried.
        if (!string.IsNullOrEmpty(display) && system == DesktopSystem.Linux) Assert.Equal([display], tried);
        if (probe == DisplayProbe.NoServer && problem != null) Assert.Contains($"'{display}'", problem);
    }
}

public class DrawingMathTests
{
    /// <summary>
    /// Halves round up: 25 gives 30 and 45 gives 50, where .NET's default rounding to even would
    /// give 20 and 40. Results below 10, and NaN, end at 10.
    /// </summary>
    [Theory]
    [InlineData(40f, 40)]
    [InlineData(36f, 40)]
    [InlineData(34f, 30)]
    [InlineData(25f, 30)]
    [InlineData(45f, 50)]
    [InlineData(4f, 10)]
    [InlineData(0f, 10)]
    [InlineData(float.NaN, 10)]
    public void Text_sizes_snap_to_the_pixel_fonts_clean_multiples_of_ten(float asked, int drawn) =>
        Assert.Equal(drawn, TextPainter.CleanSize(asked));

    /// <summary>
    /// Roundness is the radius as a share of half the shorter side: 10 / 25 = 0.4, whichever side
    /// is shorter. 40 / 25 = 1.6 is capped at 1, and a side of 0 gives 0 rather than a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 10f, 0.4f)]
    [InlineData(50f, 100f, 10f, 0.4f)]
    [InlineData(100f, 50f, 40f, 1f)]   // a radius past half the short side makes a full round end
    [InlineData(100f, 50f, 0f, 0f)]
    [InlineData(0f, 50f, 10f, 0f)]
    public void Corner_radii_become_raylibs_roundness(float width, float height, float radius, float roundness) =>
        Assert.Equal(roundness, UIRenderer.Roundness(width, height, radius), 4);
}
