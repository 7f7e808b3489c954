using System.Reflection;

namespace Featherstorm.Game.Ads;

/// <summary>
/// The advertising identifiers this build was made with. They come from the MSBuild properties
/// FeatherstormAdsAppId and FeatherstormAdsRewardedUnitId (defaults in Directory.Build.props), which the game
/// project writes into its assembly metadata, so a release build can carry its own without a code change.
/// </summary>
public static class AdsBuildSettings
{
    public static string AppId { get; } = Read("AdsAppId");
    public static string RewardedUnitId { get; } = Read("AdsRewardedUnitId");

    /// <summary>The metadata value of <paramref name="key"/>, or empty when the build did not set it.</summary>
    private static string Read(string key)
    {
        foreach (var meta in typeof(AdsBuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == key) return meta.Value ?? "";
        return "";
    }
}
