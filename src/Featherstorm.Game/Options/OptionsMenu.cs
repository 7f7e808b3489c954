using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// Opens and closes the options screen and switches its pages (one tab each). Opening or switching puts the
/// keyboard focus on the open page's tab; closing hands it back to the button that opened the screen. The page last shown is
/// shown again next time.
/// </summary>
public sealed class OptionsMenu : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? screen;
    public Entity[] pages = [];
    public UIButton[] tabs = [];
    public Color tabColor;
    public Color openTabColor;
    public BindingCapture? capture;
    public SoundClip? selectSound;

    private int page;
    private UIButton? opener;
    private UIButton? focusNext;

    public bool isOpen() => screen.Exists() && screen!.ActiveSelf;

    public int currentPage() => page;

    public void open()
    {
        if (isOpen()) return;
        opener = Engine.UI.FocusedButton;
        screen?.SetActive(true);
        Show(page);
        focusNext = page < tabs.Length ? tabs[page] : null;
        Click();
    }

    /// <summary>Opens on page <paramref name="index"/> with <paramref name="focus"/> focused, as if opened from <paramref name="from"/>.</summary>
    public void openOn(int index, UIButton? focus, UIButton? from)
    {
        if (index < 0 || index >= pages.Length) index = 0;
        screen?.SetActive(true);
        Show(index);
        opener = from;
        focusNext = focus ?? (index < tabs.Length ? tabs[index] : null);
    }

    public void close()
    {
        if (!isOpen() || (capture != null && capture.isListening())) return;
        screen!.SetActive(false);
        focusNext = opener;
        Click();
    }

    /// <summary>Shows a page; its tab takes the keyboard focus, so a click never leaves the ring on the tab before.</summary>
    public void showPage(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        Show(index);
        focusNext = index < tabs.Length ? tabs[index] : null;
        Click();
    }

    private void Show(int index)
    {
        page = index;
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == index);
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].GetComponent<UIPanel>() is { } fill) fill.Background = i == index ? openTabColor : tabColor;
    }

    protected override void Update()
    {
        if (focusNext == null) return;
        if (focusNext.Exists())
        {
            Engine.UI.SetFocus(focusNext);
            Log.Info($"Options: the focus on {focusNext.Entity.Name}");
        }
        focusNext = null;
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
