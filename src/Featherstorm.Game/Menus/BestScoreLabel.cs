using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Shows the saved highscore on a label, every frame.</summary>
public sealed class BestScoreLabel : Component
{
    public UIText? label;
    public string prefix = "";

    protected override void Update()
    {
        if (label != null) label.Text = prefix + Settings.GetInt(SavedKeys.Highscore, 0).ToString(CultureInfo.InvariantCulture);
    }
}
