using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// While the register page shows, the leaderboard's board is wide and the list sits beside the page, so a player
/// sees who is on the board before choosing a name. Once a name is registered (the page hidden), the list has a
/// narrow board to itself, in the middle.
/// </summary>
public sealed class ListBesideRegisterPage : Component
{
    public UIRect? board;
    public UIRect? list;
    public Entity? registerPage;

    /// <summary>The board's width while the register page shows, and once it is gone.</summary>
    public float wideWidth;
    public float narrowWidth;

    /// <summary>Where the list's centre sits from the board's centre while the register page shows.</summary>
    public float listBesideX;

    public bool isSideBySide() => registerPage.Exists() && registerPage!.ActiveSelf;

    protected override void Update()
    {
        if (board == null || list == null) return;
        var beside = isSideBySide();
        board.Size = new Vector2(beside ? wideWidth : narrowWidth, board.Size.Y);
        list.Offset = new Vector2(beside ? listBesideX : 0, list.Offset.Y);
    }
}
