using Featherstorm.Platform;

namespace Featherstorm.Game.Ads;

/// <summary>
/// The rewarded video service an engine's game runs with (the host or a test installs it; a replay's playback puts its
/// own in). It is held in one <see cref="Engine.FrameServices"/> entry, so the engine ticks whichever service is
/// installed at the point of the frame where a replay's revivals are applied: after the clicks, before the physics.
/// </summary>
public static class EngineAds
{
    extension(Engine engine)
    {
        /// <summary>The installed service, or null: then the game says no video is available.</summary>
        public IRewardedVideoService? Ads
        {
            get => engine.FindFeature<VideoSlot>()?.Service;
            set => engine.Feature(static e => VideoSlot.AddTo(e)).Service = value;
        }
    }

    private sealed class VideoSlot : IFrameService
    {
        public IRewardedVideoService? Service { get; set; }

        public string Name => "The rewarded video service";

        public static VideoSlot AddTo(Engine engine)
        {
            var slot = new VideoSlot();
            engine.FrameServices.Add(slot);
            return slot;
        }

        public void Tick(float unscaledDeltaTime) => Service?.Tick(unscaledDeltaTime);
    }
}
