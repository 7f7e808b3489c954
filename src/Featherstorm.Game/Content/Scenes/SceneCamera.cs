using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The main camera both scenes start with: centred on the play area, showing the sky colour behind everything.</summary>
public static class SceneCamera
{
    public static Entity Create(Engine engine)
    {
        var camera = engine.CreateEntity("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.Background = Theme.Sky);
        return camera;
    }
}
