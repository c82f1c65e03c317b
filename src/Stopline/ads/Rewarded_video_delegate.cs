namespace Stopline.Ads;

/// <summary>The handler signature of the rewarded announcement: <paramref name="value"/> is always true when raised.</summary>
public delegate void Rewarded_video_delegate(bool value, string name);
