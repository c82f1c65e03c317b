using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Play;

/// <summary>Shows one fixed child (the second child of the first child) only in levels 3, 5, 8 and 10.</summary>
public sealed class enableComponent : Behaviour
{

    protected override void OnFirstRun()
    {
        int level = Engine.Store.ReadInt(StoredKeys.Level);
        var target = Owner.Child(0)?.Child(1);
        if (target == null)
        {
            Engine.Log.Error($"{Owner.Path} has no second child under its first child to show or hide");
            return;
        }
        target.SetActive(level is 3 or 5 or 8 or 10);
    }
}
