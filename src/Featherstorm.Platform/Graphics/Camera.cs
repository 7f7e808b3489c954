namespace Featherstorm.Platform;

/// <summary>The view onto the world: an orthographic camera showing 2 × <see cref="OrthographicSize"/> units of height.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    /// <summary>The main camera is the one sounds play at and the screen shows.</summary>
    public bool IsMain { get; set; } = true;
}
