using System.Globalization;

namespace Featherstorm.Game.Localization;

/// <summary>Fills a text of <see cref="Strings"/> in: its numbers are written as everywhere else in the game (invariant).</summary>
public static class Localized
{
#pragma warning disable CA1863 // the text changes with the language, so there is no one format to cache
    public static string Format(string text, params object?[] args) => string.Format(CultureInfo.InvariantCulture, text, args);
#pragma warning restore CA1863
}
