using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Promo;

/// <summary>The page's item view as the scene lays it out: the icon, the name and the button.</summary>
public sealed class ItemView : Behaviour
{
    public UiImage? icon;
    public UiText? appName;
    public UiButton? button;
}
