using System.Diagnostics.CodeAnalysis;

namespace Featherstorm.Platform;

/// <summary>
/// The one test for "does this reference still point at something": a null reference and a reference to a
/// destroyed component or entity both count as empty. <c>?.</c> and <c>??</c> see only null, so a destroyed
/// component slips through them; after <c>x.Exists()</c> the compiler knows <c>x</c> is not null.
/// </summary>
public static class Live
{
    public static bool Exists([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Entity? entity) => entity != null && !entity.IsDestroyed;
}
