using System.Globalization;
using System.Runtime.CompilerServices;

namespace Featherstorm.Autoplay.Tests;

/// <summary>
/// The tests compare the interface's English texts and the numbers as an English system writes them (the fire
/// button's countdown follows the system's), whatever language the machine running them speaks.
/// </summary>
internal static class EnglishInterface
{
#pragma warning disable CA2255 // a test assembly is the one place where a module initializer should pin the culture
    [ModuleInitializer]
    internal static void Pin()
#pragma warning restore CA2255
    {
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.GetCultureInfo("en");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en");
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo("en");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en");
    }
}
