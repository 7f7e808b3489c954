using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Keeps the action visible under a piece of the HUD: while the craft, an enemy or a pickup (any trigger on
/// <see cref="layers"/>) is under the element's rectangle, the element fades to <see cref="coveredOpacity"/>,
/// and it comes back once the way is clear. It only changes how the element is drawn; it still takes presses.
/// </summary>
public sealed class ClearView : Component
{
    /// <summary>The collision layers of what must stay visible.</summary>
    public uint layers;
    public float coveredOpacity = 0.3f;

    /// <summary>Real seconds to fade all the way, out or in.</summary>
    public float fadeSeconds = 0.15f;

    /// <summary>Reference pixels around the element that count as under it.</summary>
    public float margin = 12f;

    private UIRect? rect;

    public bool IsCovered { get; private set; }

    protected override void Start() => rect = GetComponent<UIRect>();

    protected override void Update()
    {
        if (rect == null) return;
        IsCovered = Covered(rect.ScreenRect);
        var target = IsCovered ? coveredOpacity : 1f;
        var step = fadeSeconds > 0f ? Time.UnscaledDeltaTime * (1f - coveredOpacity) / fadeSeconds : 1f;
        rect.Opacity = rect.Opacity < target ? MathF.Min(target, rect.Opacity + step) : MathF.Max(target, rect.Opacity - step);
    }

    /// <summary>One query of the physics world for the rectangle and its margin, as a box in the world.</summary>
    private bool Covered(UIRectangle box)
    {
        var camera = Engine.MainCamera;
        if (camera == null) return false;
        var ppu = UISystem.ReferenceHeight / (2 * camera.OrthographicSize);
        var centre = UISystem.ScreenToWorld(box.Center, camera);
        var size = new Vector2(box.Width + 2 * margin, box.Height + 2 * margin) / ppu;
        return Engine.Physics.OverlapBox(new Vector2(centre.X, centre.Y), size, layers) != null;
    }
}
