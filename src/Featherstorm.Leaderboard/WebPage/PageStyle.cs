/*
 * Builds the leaderboard page's CSS as one string from two parts: a block of colour variables
 * computed from the game's theme, and a constant block of rules that reads them through var().
 * Colour flows one way, from Theme through Channel and Variable into Palette, and Css puts the
 * result in front of Rules. Nothing is kept between calls, so equal theme colours give equal text.
 * The rules select by the class names, ids and elements that BoardPageHtml writes, so a rename
 * there needs the same rename here.
 */
using System.Globalization;
using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>
/// The page's style sheet: the game's palette (<see cref="Theme"/>) as CSS variables, and a pixel look built from whole
/// "pixels" (<c>--px</c>, a quarter of the text size, so the look scales from a phone to a 4K screen): square corners
/// notched like sprite panels, hard drop shadows, no blur, no fonts fetched from anywhere.
/// </summary>
internal static class PageStyle
{
    /// <summary>
    /// Builds the text anew on each call. The palette's closing newline keeps its block apart from
    /// the first rule, and since var() is resolved by the browser after the cascade, the variables
    /// would work from either end of the sheet.
    /// </summary>
    public static string Css() => Palette() + Rules;

    /// <summary>
    /// The names are a contract with Rules, which the compiler cannot check. If one is renamed here
    /// alone, var(--name) finds nothing and the browser drops that declaration without an error: a
    /// background turns transparent, a text colour is inherited. Declaring them on :root lets every
    /// element of the page inherit them.
    /// </summary>
    private static string Palette() =>
        ":root{" +
        Variable("ink", Theme.Ink) +
        Variable("cream", Theme.Cream) +
        Variable("gold", Theme.Gold) +
        Variable("gold-dark", Theme.GoldDark) +
        Variable("sky", Theme.Sky) +
        Variable("leaf", Theme.Leaf) +
        Variable("leaf-dark", Theme.LeafDark) +
        Variable("berry", Theme.Berry) +
        Variable("berry-dark", Theme.BerryDark) +
        Variable("plum-dark", Theme.PlumDark) +
        Variable("panel", Theme.PanelFill) +
        Variable("panel-border", Theme.PanelBorder) +
        Variable("shade", Theme.Shade) +
        "}\n";

    /// <summary>
    /// Gives one complete declaration with its closing semicolon, so Palette can join them without
    /// separators. For example, ("gold", R 1, G 0.5, B 0, A 0.5) becomes --gold:rgb(255 128 0 /
    /// 0.5); with alpha cut to at most three decimals. The invariant culture matters here: a
    /// decimal comma in the alpha would make the colour invalid CSS.
    /// </summary>
    private static string Variable(string name, Color colour) =>
        string.Create(CultureInfo.InvariantCulture, $"--{name}:rgb({Channel(colour.R)} {Channel(colour.G)} {Channel(colour.B)} / {colour.A:0.###});");

    /// <summary>
    /// Maps 0..1 to 0..255. Clamping comes first, so 1.2 gives 255 and -0.1 gives 0. Rounding comes
    /// before the cast, which would only truncate: 0.25 is 63.75 and gives 64, not 63.
    /// </summary>
    private static int Channel(float value) => (int)Math.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>
    /// Not an interpolated string, so braces are plain CSS and theme colours can enter only through
    /// var(). Order matters: the media blocks stand last because their selectors are no more
    /// specific than the ones they override, such as .wrap and .panel. The !important on tr.found
    /// is needed since the striping selector for even rows is more specific and would otherwise
    /// hide the highlight in place 2. --px is set on body, so only body and its descendants can use
    /// it; at a 16px root it is 4px. On narrow screens .mark .word is clipped rather than removed,
    /// which keeps "verified" available to screen readers.
    /// </summary>
    private const string Rules =
        """
        html{font-size:clamp(16px,0.6vw + 11px,40px);-webkit-text-size-adjust:100%;text-size-adjust:100%}
        *,*::before,*::after{box-sizing:border-box}
        body{margin:0;min-height:100vh;color:var(--cream);font:1rem/1.5 ui-monospace,"DejaVu Sans Mono","Cascadia Mono",Menlo,Consolas,monospace;
          --px:max(2px,0.25rem);
          background:linear-gradient(var(--plum-dark) 0 9rem,color-mix(in srgb,var(--plum-dark) 66%,var(--ink)) 9rem 10.5rem,color-mix(in srgb,var(--plum-dark) 33%,var(--ink)) 10.5rem 12rem,var(--ink) 12rem);
          display:flex;flex-direction:column}
        .wrap{width:min(100% - 2*var(--px)*4,46rem);margin-inline:auto}
        .visually-hidden{position:absolute;width:1px;height:1px;margin:-1px;padding:0;overflow:hidden;clip-path:inset(50%);white-space:nowrap;border:0}
        .skip{position:absolute;left:var(--px);top:var(--px);z-index:1;background:var(--gold);color:var(--ink);padding:var(--px) calc(3*var(--px));transform:translateY(-200%)}
        .skip:focus{transform:none}
        a{color:var(--sky)}
        a:hover{color:var(--cream)}
        :focus-visible{outline:var(--px) solid var(--sky);outline-offset:var(--px)}
        .masthead{display:flex;align-items:center;gap:calc(4*var(--px));padding-block:calc(6*var(--px)) calc(4*var(--px))}
        .craft{width:calc(24*var(--px));height:auto;image-rendering:pixelated;flex:none;filter:drop-shadow(var(--px) var(--px) 0 var(--ink))}
        .game{margin:0;color:var(--sky);text-transform:uppercase;letter-spacing:.3em;font-weight:700;font-size:.85rem}
        h1{margin:0;font-size:clamp(1.6rem,7vw,2.6rem);line-height:1.1;color:var(--gold);text-transform:uppercase;letter-spacing:.06em;
          text-shadow:var(--px) var(--px) 0 var(--gold-dark),calc(2*var(--px)) calc(2*var(--px)) 0 var(--ink)}
        h2{margin:0 0 calc(3*var(--px));font-size:1.15rem;color:var(--gold);text-transform:uppercase;letter-spacing:.08em}
        .panel{position:relative;background:var(--panel);margin:calc(3*var(--px)) var(--px) calc(7*var(--px));padding:calc(4*var(--px)) calc(4*var(--px)) calc(5*var(--px));
          box-shadow:0 calc(-1*var(--px)) 0 0 var(--panel-border),0 var(--px) 0 0 var(--panel-border),calc(-1*var(--px)) 0 0 0 var(--panel-border),var(--px) 0 0 0 var(--panel-border),
            0 calc(3*var(--px)) 0 var(--px) var(--shade)}
        .tabs ul{display:flex;flex-wrap:wrap;gap:calc(3*var(--px));list-style:none;margin:0 var(--px);padding:0}
        .tabs a{display:inline-block;padding:var(--px) calc(4*var(--px));color:var(--cream);background:var(--plum-dark);text-decoration:none;font-weight:700;text-transform:uppercase;letter-spacing:.06em;
          box-shadow:0 calc(-1*var(--px)) 0 0 var(--panel-border),calc(-1*var(--px)) 0 0 0 var(--panel-border),var(--px) 0 0 0 var(--panel-border)}
        .tabs a[aria-current="page"]{background:var(--gold);color:var(--ink)}
        form{display:grid;gap:calc(2*var(--px))}
        label{font-weight:700}
        .field{display:flex;flex-wrap:wrap;gap:calc(3*var(--px))}
        input{flex:1 1 12rem;min-width:0;font:inherit;color:var(--ink);background:var(--cream);border:0;border-radius:0;padding:calc(2*var(--px)) calc(3*var(--px));
          box-shadow:inset var(--px) var(--px) 0 var(--gold-dark)}
        button{font:inherit;font-weight:700;text-transform:uppercase;letter-spacing:.06em;color:var(--ink);background:var(--gold);border:0;border-radius:0;cursor:pointer;
          padding:calc(2*var(--px)) calc(6*var(--px));box-shadow:0 var(--px) 0 0 var(--gold-dark),0 calc(2*var(--px)) 0 0 var(--ink)}
        button:hover{background:var(--cream)}
        button:active{transform:translateY(var(--px));box-shadow:0 var(--px) 0 0 var(--ink)}
        .result{margin:calc(4*var(--px)) 0 0;padding:calc(2*var(--px)) calc(3*var(--px));background:var(--plum-dark);border-left:var(--px) solid var(--sky);overflow-wrap:anywhere}
        .result.missing{border-left-color:var(--berry)}
        .result strong{color:var(--gold)}
        table{width:100%;border-collapse:collapse;font-variant-numeric:tabular-nums}
        th,td{padding:var(--px) calc(2*var(--px));text-align:left;vertical-align:top}
        thead th{color:var(--sky);text-transform:uppercase;letter-spacing:.06em;font-size:.8rem;border-bottom:var(--px) solid var(--panel-border)}
        tbody tr:nth-child(even){background:color-mix(in srgb,var(--plum-dark) 45%,transparent)}
        tbody th{font-weight:400;overflow-wrap:anywhere;word-break:break-word}
        .place,.score{width:1%;text-align:right;white-space:nowrap}
        td.place{color:var(--panel-border)}
        tr.podium td.place,tr.podium .score{color:var(--gold);font-weight:700}
        tr.found{background:var(--gold)!important;color:var(--ink)}
        tr.found td.place,tr.found .score{color:var(--ink)}
        tr:target{outline:var(--px) solid var(--sky);outline-offset:calc(-1*var(--px))}
        .mark{width:1%;white-space:nowrap}
        .verified{display:inline-block;padding:0 var(--px);background:var(--leaf);color:var(--ink);font-weight:700;font-size:.8rem;box-shadow:0 calc(var(--px)/2) 0 var(--leaf-dark)}
        tr.found .verified{background:var(--leaf-dark);color:var(--cream)}
        .note{margin:calc(4*var(--px)) 0 0;font-size:.85rem;color:var(--panel-border)}
        .empty{margin:0}
        footer{margin-top:auto;padding:calc(4*var(--px)) 0 calc(6*var(--px));font-size:.8rem;color:var(--panel-border);
          background:linear-gradient(var(--leaf) 0 calc(2*var(--px)),var(--leaf-dark) calc(2*var(--px)) calc(3*var(--px)),var(--ink) calc(3*var(--px)))}
        footer p{margin:calc(2*var(--px)) 0 0}
        @media (max-width:34rem){
          .wrap{width:calc(100% - 2*var(--px))}
          .panel{padding-inline:calc(2*var(--px))}
          th,td{padding-inline:var(--px)}
          .mark .word{position:absolute;width:1px;height:1px;overflow:hidden;clip-path:inset(50%);white-space:nowrap}
        }
        @media (prefers-reduced-motion:reduce){*{transition:none!important}}
        @media print{body{background:none;color:#000}.panel{box-shadow:none}}

        """;
}
