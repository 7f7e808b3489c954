using System.Diagnostics.CodeAnalysis;

// The bot's own choices come from its own seeded generator, apart from the game's, so watching it does not change
// the game; it is no part of the game and is leaving this assembly for a project of its own.
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "namespaceanddescendants", Target = "~N:Featherstorm.Game.Autoplay", Justification = "The bot is not game code.")]
