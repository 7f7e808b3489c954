using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Plays an animation clip on the UI image of its entity (a flapping parrot on the info board).</summary>
public sealed class UIFlipbook : Component
{
    public AnimationClip? clip;

    private UIImage? image;

    protected override void Start() => image = GetComponent<UIImage>();

    protected override void Update()
    {
        if (image != null && clip != null) image.Sprite = clip.FrameAt((float)Time.UnscaledTime);
    }
}
