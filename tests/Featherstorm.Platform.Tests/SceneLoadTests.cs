/*
 * Checks how the engine changes scenes. LoadScene, called during a frame, lets that frame finish
 * before the old entities go and the registered builder fills the new scene, while LoadSceneNow
 * switches within the call. Entities marked as survivors stay, together with their components and
 * running routines.
 */
namespace Featherstorm.Platform.Tests;

public class SceneLoadTests
{
    [Fact]
    public void A_requested_scene_replaces_the_current_one_after_the_frame_and_survivors_keep_their_routines()
    {
        using var world = new TestWorld();
        var built = 0;
        world.Engine.RegisterScene(1, "Game", engine =>
        {
            built++;
            engine.CreateEntity("Fresh").AddComponent<Probe>();
        });
        var caller = world.Entity("Caller").AddComponent<Probe>(p => p.OnUpdate = self =>
        {
            // True in one frame only, the second, so the scene is requested once; the probe
            // created after this one must still get its update in that frame.
            if (self.Updates == 2) self.Engine.LoadScene(1);
        });
        var later = world.Entity("Later").AddComponent<Probe>();
        var survivor = world.Entity("Survivor");
        survivor.MarkSurvivesSceneLoad();
        var keeper = survivor.AddComponent<Probe>();
        keeper.StartRoutine(keeper.TickEveryFrame());

        world.Frames(2);

        Assert.Equal(1, built);
        Assert.Equal((1, "Game"), (world.Engine.CurrentSceneIndex, world.Engine.CurrentSceneName));
        Assert.Equal(2, later.Updates); // the rest of the frame's work ran before the switch
        Assert.Equal((false, false), (caller.Exists(), later.Exists()));
        Assert.Equal((1, 1), (caller.Destroys, later.Destroys));
        Assert.True(survivor.Exists());
        var fresh = world.Engine.FindObjectOfType<Probe>(); // the first live probe: the survivor's, then the new scene's
        Assert.Same(keeper, fresh);
        Assert.Equal(2, world.Engine.FindObjectsOfType<Probe>().Count);

        var ticks = keeper.Ticks;
        world.Frames(3);
        Assert.Equal(ticks + 3, keeper.Ticks);
        // The new scene's probe was built at the end of the second frame, so it has updated just
        // in the three frames since.
        Assert.Equal(3, world.Engine.FindObjectsOfType<Probe>()[1].Updates);
    }

    [Fact]
    public void Scenes_are_addressed_by_build_index_and_an_unknown_one_is_refused()
    {
        using var world = new TestWorld();
        // Index 3 is registered with nothing at 0 to 2, so the index acts as a key and not as a
        // position in a list: 2 is refused although a scene exists.
        world.Engine.RegisterScene(3, "Menu", engine => engine.CreateEntity("Title"));

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Engine.LoadScene(2));
        world.Engine.LoadSceneNow(3);

        Assert.Equal((3, "Menu"), (world.Engine.CurrentSceneIndex, world.Engine.CurrentSceneName));
        Assert.Equal("Title", Assert.Single(world.Engine.Roots).Name);
    }
}
