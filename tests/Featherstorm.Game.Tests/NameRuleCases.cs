namespace Featherstorm.Game.Tests;

/// <summary>
/// Names and whether the board may show them: one table for both sides of the shared rule, the game's
/// registration and the leaderboard service's add request.
/// </summary>
public static class NameRuleCases
{
    public static TheoryData<string, bool> Names => new()
    {
        { "\u200B", false }, // zero-width space only
        { "\uFEFF", false }, // byte-order mark only
        { "\u200B\u200C\u200D\u2060", false }, // nothing but joiners and word joiners
        { " \u200B\u00AD ", false }, // blanks, a zero-width space and a soft hyphen
        { "\u3164\u115F", false }, // Hangul fillers
        { "\u2800", false }, // the blank Braille pattern
        { "\uFFFF", false }, // a noncharacter
        { "Ann\uFDD0", false },
        { "Ann\uD83F\uDFFE", false }, // U+1FFFE, a noncharacter beyond the first plane
        { "\u202Eevil", false }, // right-to-left override
        { "Ann\u202A", false }, // left-to-right embedding
        { "a\u202Db", false }, // left-to-right override
        { "\u2066Ann\u2069", false }, // an isolate
        { "x\u2068y", false },
        { "Ann", true },
        { "Zoë", true },
        { "\U0001F468\u200D\U0001F469\u200D\U0001F467", true }, // an emoji family: joiners between visible characters
        { "\u05E9\u05DC\u05D5\u05DD", true }, // a right-to-left name
        { "a\u200Fb", true }, // a direction mark (not an override) beside letters
    };
}
