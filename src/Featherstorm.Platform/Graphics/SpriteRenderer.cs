namespace Featherstorm.Platform;

/// <summary>Draws a sprite at its entity's world position and rotation, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }

    public float Scale { get; set; } = 1f;
    public bool FlipX { get; set; }

    /// <summary>Drawn after the user interface (effects that belong to the HUD).</summary>
    public bool DrawOverUI { get; set; }
}

/// <summary>A fading ribbon behind a moving entity. Points are recorded in the frame step, never in the draw.</summary>
public sealed class TrailRenderer : Component
{
    private List<(System.Numerics.Vector2 Position, double Time)> points = new();

    /// <summary>Seconds a point stays.</summary>
    public float Lifetime { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public int SortingOrder { get; set; }

    /// <summary>Recorded points, oldest first, with their age in seconds.</summary>
    public IEnumerable<(System.Numerics.Vector2 Position, float Age)> Points
    {
        get
        {
            var now = Time.Time;
            foreach (var p in points) yield return (p.Position, (float)(now - p.Time));
        }
    }

    public int PointCount => points.Count;

    /// <summary>One recorded point (0 is the oldest) with its age in seconds; lets a renderer walk the points without an enumerator.</summary>
    public (System.Numerics.Vector2 Position, float Age) PointAt(int index) => (points[index].Position, (float)(Time.Time - points[index].Time));

    protected internal override void Update()
    {
        var now = Time.Time;
        var cut = 0;
        while (cut < points.Count && now - points[cut].Time > Lifetime) cut++;
        if (cut > 0) points.RemoveRange(0, cut);
        points.Add((Entity.Position2D, now));
    }

    public void Clear() => points.Clear();

    protected internal override void OnCloned() => points = new List<(System.Numerics.Vector2, double)>();
}
