using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Garage;

/// <summary>
/// On entering its scene, buys one given item when the balance covers its price and the item is
/// still locked, and shows a dialog saying so.
/// </summary>
public sealed class Auto_Unlock : Behaviour
{
    public const float StartDelay = 0.2f;

    public Items_? item_;
    public SceneObject? AllItems;
    public SceneObject? Auto_Unlock_dialogue;
    public UiText? currency_text;

    protected override void OnFirstRun() => StartSequence(Unlock_When_Affordable());

    public IEnumerator<Wait> Unlock_When_Affordable()
    {
        yield return Wait.Seconds(StartDelay);
        var target = item_;
        if (target == null)
        {
            Engine.Log.Error($"Auto_Unlock on {Owner.Path} names no item");
            yield break;
        }
        var store = Engine.Store;
        float balance = store.ReadFloat(StoredKeys.TotalCoins);
        if (balance < target.cost_ || target.Item_Status) yield break;
        target.Auto_Unlock_();
        store.WriteFloat(StoredKeys.TotalCoins, balance - target.cost_);
        store.Flush();
        if (currency_text != null) currency_text.Value = CurrentCash.Amount(store.ReadFloat(StoredKeys.TotalCoins));
        AllItems?.SetActive(false);
        Auto_Unlock_dialogue?.SetActive(true);
    }
}
