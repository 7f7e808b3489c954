using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Shows the saved highscore on a label, every frame.</summary>
public sealed class BestScoreLabel : Component
{
    public UIText? label;
    /// <summary>The label's text, with the score at {0}.</summary>
    public string format = "{0}";

    protected override void Update()
    {
        if (label != null) label.Text = string.Format(CultureInfo.InvariantCulture, format, Settings.GetInt(SavedKeys.Highscore, 0));
    }
}
