using System.Numerics;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The end of a run as the game scene wires it, for the tests of dying, reviving and the lose menu: a camera, a
/// craft with its body, cannons and shield, its <see cref="PlayerStats"/>, the respawn-offer panel and the hidden
/// lose menu with its labels. The craft is either flying (a body and a hit box, the offer hidden) or dead as a
/// first death leaves it (body and cannons hidden, hit box and stick off, the offer showing). A rig adds its own
/// parts in <see cref="BuildMore"/>; built into a scene of its own, a reload builds everything afresh.
/// </summary>
internal abstract class RunEndRig : IDisposable
{
    private readonly bool alive;

    public readonly TestWorld World;
    public Entity Camera = null!, Craft = null!, Shield = null!, Offer = null!, Marker = null!;
    public PlayerStats Stats = null!;
    public LoseMenu Lose = null!;
    public UIText Score = null!, Best = null!, Stars = null!;

    /// <param name="alive">A flying craft, or one that has just died for the first time.</param>
    /// <param name="world">The engine to build in; a fresh test world when null.</param>
    /// <param name="scene">Builds into this scene index (so the scene can be loaded again) instead of the test scene.</param>
    protected RunEndRig(bool alive, TestWorld? world = null, int? scene = null)
    {
        this.alive = alive;
        World = world ?? new TestWorld();
        if (scene is not { } index)
        {
            Build();
            return;
        }
        World.Engine.RegisterScene(index, "RunEnd", _ => Build());
        World.Engine.LoadSceneNow(index);
    }

    /// <summary>The rig's own parts, built after the shared ones and on every load of its scene.</summary>
    protected virtual void BuildMore()
    {
    }

    private void Build()
    {
        Camera = World.Camera();
        Craft = World.Entity("Craft");
        World.Entity("Body", parent: Craft).SetActive(alive);
        World.Entity("Cannons", parent: Craft).SetActive(alive);
        if (alive) Craft.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        Craft.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.2f, 0.6f);
            c.Enabled = alive;
        });
        Craft.AddComponent<PlayerMovement>().Enabled = alive;
        Shield = World.Entity("Shield", parent: Craft);
        Shield.SetActive(false);
        Offer = World.Entity("Offer");
        Offer.SetActive(!alive);

        var menu = World.Entity("LoseMenu");
        Score = World.Entity("Score", parent: menu).AddComponent<UIText>();
        Best = World.Entity("Best", parent: menu).AddComponent<UIText>();
        Stars = World.Entity("Stars", parent: menu).AddComponent<UIText>();
        Marker = World.Entity("Marker", parent: menu);
        Marker.SetActive(false);
        Lose = menu.AddComponent<LoseMenu>(l =>
        {
            l.scoreText = Score;
            l.highscoreText = Best;
            l.starsText = Stars;
            l.newScoreText = Marker;
        });
        menu.SetActive(false);

        Stats = Craft.AddComponent<PlayerStats>(s =>
        {
            s.shield = Shield;
            s.player = Craft;
            s.adsMenu = Offer;
        });
        BuildMore();
    }

    /// <summary>Every sound played so far, with its volume.</summary>
    public IEnumerable<(SoundClip, float)> Sounds => World.Engine.Audio.History.Select(p => (p.Clip, p.Volume));

    public void Dispose() => World.Dispose();
}
