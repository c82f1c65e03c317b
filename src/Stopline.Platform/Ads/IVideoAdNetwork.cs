namespace Stopline.Platform.Ads;

/// <summary>The video network: full-screen videos by placement (null: the default placement).</summary>
public interface IVideoAdNetwork
{
    bool IsReady(string? placement);

    /// <summary>Shows a placement's video; <paramref name="onResult"/> hears how it ended.</summary>
    void Show(string? placement, Action<VideoAdResult>? onResult);
}
