using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The craft, its stick and hint, its shield, and the walls that keep it on screen.</summary>
public sealed partial class GameScene
{
    /// <summary>The craft entity (children: 0 body, 1 cannons, 2 shield, 3 cannon holders).</summary>
    public Entity Player { get; private set; } = null!;
    public PlayerStats PlayerStats { get; private set; } = null!;
    public PlayerMovement PlayerMovement { get; private set; } = null!;

    /// <summary>Child 0 of the craft: its look (the skin); hidden on death.</summary>
    public Entity PlayerBody { get; private set; } = null!;

    /// <summary>Child 1 of the craft: the cannons' looks sit under it; hidden on death.</summary>
    public Entity PlayerCannons { get; private set; } = null!;

    /// <summary>
    /// Child 3 of the craft: the cannon holders (with their tips) sit under it. A fired shot stays under its
    /// holder (the holder's tag steers it and holds an enemy's ray hits apart), so the holders are never among the
    /// children a death hides: shots in flight fly on and hit while the craft is down.
    /// </summary>
    public Entity PlayerCannonHolders { get; private set; } = null!;
    public Entity PlayerShield { get; private set; } = null!;
    public VirtualJoystick Joystick { get; private set; } = null!;
    public Entity MoveHint { get; private set; } = null!;

    private partial void BuildPlayer()
    {
        var art = Content.Art;
        Player = Engine.CreateEntity("Player");
        Player.LocalPosition = PlayerTuning.Start;

        PlayerBody = Engine.CreateEntity("Body", Player);
        PlayerBody.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.CraftSkins[0];
            r.SortingOrder = SortingOrders.Player;
        });
        var exhaust = Engine.CreateEntity("Exhaust", PlayerBody);
        exhaust.LocalPosition = new Vector3(art.ExhaustMount, 0);
        var exhaustRenderer = exhaust.AddComponent<SpriteRenderer>(r => r.SortingOrder = SortingOrders.Player - 1);

        PlayerCannons = Engine.CreateEntity("Cannons", Player);

        PlayerShield = Engine.CreateEntity("Shield", Player);
        PlayerShield.AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = SortingOrders.Player + 2;
            r.Color = new Color(1, 1, 1, 0.85f);
        });
        PlayerShield.AddComponent<Animator>(a => a.Controller = new AnimatorController("Shield", new[] { new AnimatorState("Shimmer", art.ShieldShimmer) }));
        PlayerShield.SetActive(false);

        PlayerCannonHolders = Engine.CreateEntity("CannonHolders", Player);

        Player.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0;
            b.Constraints = RigidbodyConstraints2D.FreezeRotation;
        });
        Player.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = PlayerTuning.HitBox;
            c.IsTrigger = true;
            c.Layer = Layers.Player;
            c.Mask = Layers.PlayerMask;
        });
        Player.AddComponent<Animator>(a =>
        {
            a.Controller = art.CraftExhaust;
            a.Target = exhaustRenderer;
        });

        BuildStickAndHint();

        PlayerMovement = Player.AddComponent<PlayerMovement>(m =>
        {
            m.speed = PlayerTuning.Speed;
            m.js = Joystick;
            m.moveText = MoveHint;
        });
        PlayerStats = Player.AddComponent<PlayerStats>(s =>
        {
            s.shield = PlayerShield;
            s.shieldTime = PlayerTuning.ShieldTime;
            s.numberOfWeapons = PlayerTuning.StartingCannons;
            s.player = Player;
        });

        BuildWalls();
    }

    private void BuildStickAndHint()
    {
        var stick = UiKit.Element(Engine, "Joystick", Hud, new Vector2(0, 1), new Vector2(420, 420), new Vector2(40, -40), new Vector2(0, 1));
        Joystick = stick.AddComponent<VirtualJoystick>(j =>
        {
            j.Radius = PlayerTuning.StickRadius;
            j.DeadZone = PlayerTuning.StickDeadZone;
        });

        MoveHint = UiKit.Element(Engine, "MoveHint", Hud, new Vector2(0.5f, 0.78f), new Vector2(1100, 120));
        UiKit.Panel(MoveHint, Theme.PanelFill, corner: 24);
        UiKit.Text(Engine, "MoveHintText", MoveHint, Strings.MoveHint, Theme.SmallSize,
            new Vector2(0.5f, 0.5f), new Vector2(1100 - 48, 120));
        MoveHint.GetComponent<UIPanel>()!.BlocksInput = false;
        // Over play only: never through the pause panel's shade, a question or the options.
        MoveHint.GetComponent<UIRect>()!.HideUnderModal = true;
    }

    /// <summary>Four solid walls just inside the view's edges; only the craft meets them.</summary>
    private void BuildWalls()
    {
        const float thick = 2f;
        var width = PlayerTuning.AreaRight - PlayerTuning.AreaLeft;
        var height = PlayerTuning.AreaTop - PlayerTuning.AreaBottom;
        var midX = (PlayerTuning.AreaLeft + PlayerTuning.AreaRight) / 2;
        var midY = (PlayerTuning.AreaTop + PlayerTuning.AreaBottom) / 2;
        // Each centre is pushed out by half the thickness, so the inner face lies exactly on the
        // area's edge: with an edge at 8, the right wall is centred at 9 and spans 8 to 10. The
        // extra 2 * thick adds 2 units at each end, so neighbouring walls overlap and leave no gap
        // at the corners.
        Wall("WallLeft", new Vector2(PlayerTuning.AreaLeft - thick / 2, midY), new Vector2(thick, height + 2 * thick));
        Wall("WallRight", new Vector2(PlayerTuning.AreaRight + thick / 2, midY), new Vector2(thick, height + 2 * thick));
        Wall("WallTop", new Vector2(midX, PlayerTuning.AreaTop + thick / 2), new Vector2(width + 2 * thick, thick));
        Wall("WallBottom", new Vector2(midX, PlayerTuning.AreaBottom - thick / 2), new Vector2(width + 2 * thick, thick));
    }

    private void Wall(string name, Vector2 center, Vector2 size)
    {
        var wall = Engine.CreateEntity(name);
        wall.LocalPosition = new Vector3(center, 0);
        wall.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = false;
            c.Size = size;
            c.Layer = Layers.Wall;
            c.Mask = Layers.WallMask;
        });
    }
}
