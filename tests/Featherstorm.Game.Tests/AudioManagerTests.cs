/*
 * Checks how the sound button and the saved hasSound key drive the listener volume and the
 * button's picture. The key is inverted: 1 stands for muted. Rig saves a value, builds the manager
 * and runs one frame, after which the tests read the start state or toggle it. The last test uses
 * whole menu runs over a real settings file to follow the mute through a restart and a scene
 * change.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// The two pictures are told apart by reference, so their identical blank pixels do not matter.
    /// </summary>
    private static readonly Sprite On = new("on", 1, 1, new byte[4]);
    private static readonly Sprite Off = new("off", 1, 1, new byte[4]);

    private static (TestWorld World, AudioManager Audio, UIImage Picture) Rig(int? hasSound)
    {
        var world = new TestWorld();
        // The value has to be saved before the manager starts, as it is applied at start; null
        // leaves the key absent, which is a case of its own.
        if (hasSound is { } saved) world.Settings.SetInt(SavedKeys.hasSound, saved);
        var button = world.Entity("SoundButton");
        var picture = button.AddComponent<UIImage>();
        var audio = world.Entity("Audio").AddComponent<AudioManager>(a =>
        {
            a.soundImage = On;
            a.mutedSoundImage = Off;
            a.muteButton = button;
        });
        world.Frames(1);
        // The caller owns the returned world and disposes it.
        return (world, audio, picture);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)] // only exactly 1 mutes at start
    [InlineData(-1, false)]
    public void The_saved_setting_is_applied_at_start(int? hasSound, bool muted)
    {
        var (world, _, picture) = Rig(hasSound);
        using (world)
        {
            Assert.Equal(muted ? 0f : 1f, world.Engine.Audio.ListenerVolume);
            Assert.Same(muted ? Off : On, picture.Sprite);
        }
    }

    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)] // started with sound on, yet any non-zero value counts as muted here: the first toggle writes 0
    public void The_toggle_flips_the_inverted_key(int? hasSound, int written, bool muted)
    {
        var (world, audio, picture) = Rig(hasSound);
        using (world)
        {
            audio.toggleSound();

            // The fallback -99 is neither 0 nor 1, so a toggle that wrote nothing cannot pass for
            // one that did.
            Assert.Equal(written, world.Settings.GetInt(SavedKeys.hasSound, -99));
            Assert.Equal(muted ? 0f : 1f, world.Engine.Audio.ListenerVolume);
            Assert.Same(muted ? Off : On, picture.Sprite);
        }
    }

    [Fact]
    public void Muting_survives_a_restart_and_holds_in_the_game_scene()
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-sound-");
        try
        {
            var file = Path.Combine(folder.FullName, "settings.json");
            // The first run is disposed before a new store opens the same file, as a restart would
            // do.
            using (var first = new MenuSceneRun(new FileSettingsStore(file, new MemoryLog())))
            {
                Assert.Equal(1f, first.Engine.Audio.ListenerVolume);
                first.Click(first.Menu.SoundButton);
                Assert.Equal(0f, first.Engine.Audio.ListenerVolume);
            }

            using var second = new MenuSceneRun(new FileSettingsStore(file, new MemoryLog()));
            Assert.Equal(0f, second.Engine.Audio.ListenerVolume);
            Assert.Same(second.Content.Art.SpeakerMutedIcon, second.Menu.SoundIcon.GetComponent<UIImage>()!.Sprite);
            second.Engine.LoadSceneNow(SceneIndex.Game);
            second.Frames(1);
            Assert.Equal(0f, second.Engine.Audio.ListenerVolume);
        }
        finally
        {
            // The second run is disposed on leaving the try block, before the folder is deleted,
            // and the folder goes even when an assertion fails.
            folder.Delete(recursive: true);
        }
    }
}
