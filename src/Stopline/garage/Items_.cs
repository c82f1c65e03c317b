using System.Globalization;
using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Garage;

/// <summary>
/// An unlockable item (a train of the garage, or a free-coins offer). Its unlock state is kept under
/// keys that begin with its scene object's name, so every item needs an object name of its own.
/// </summary>
public sealed class Items_ : Behaviour
{
    public Item_to_Pick Items_Value;
    public float cost_;
    public CurrentCash? Current_Cash_Instance;

    /// <summary>Shown while the item is locked; empty entries are skipped.</summary>
    public SceneObject?[] LockingChild_Images = Array.Empty<SceneObject?>();

    public bool Item_Status;

    /// <summary>A free-coins offer: its video pays <see cref="Free_Coins_Amount"/> instead of unlocking anything.</summary>
    public bool Is_Get_Free_Coins_By_video;

    public float Free_Coins_Amount;
    public Items_? item;

    public string CashKey => StoredKeys.ItemCash(Owner.Name);
    public string VideoKey => StoredKeys.ItemVideo(Owner.Name);
    public string StatusKey => StoredKeys.ItemStatus(Owner.Name);

    protected override void OnFirstRun()
    {
        item = Owner.Get<Items_>();
        var store = Engine.Store;
        switch (Items_Value)
        {
            case Item_to_Pick.rewarded:
                SetUnlocked(store.ReadInt(VideoKey) == 1);
                break;
            case Item_to_Pick.coins:
                SetUnlocked(store.ReadInt(CashKey) == 1);
                break;
            case Item_to_Pick.simple:
                SetUnlocked(true);
                break;
        }
        Engine.Log.Line(store.ReadInt(CashKey).ToString(CultureInfo.InvariantCulture) + "---" + Owner.Name);
    }

    /// <summary>The item's button: a locked item opens the wallet's offer for its kind.</summary>
    public void Button_Click()
    {
        var wallet = Current_Cash_Instance;
        if (!Item_Status)
        {
            if (Items_Value == Item_to_Pick.rewarded)
            {
                wallet?.HidingObject_Name(this);
                wallet?.Show_Rewarded_VideoAd();
            }
            else if (Items_Value == Item_to_Pick.coins)
            {
                wallet?.HidingObject_Name(this);
                wallet?.UnlockItem(cost_);
            }
        }
        wallet?.ClickSound();
    }

    /// <summary>Unlocked by the automatic unlock: always kept under the coins key, whatever the kind.</summary>
    public void Auto_Unlock_()
    {
        ShowLocks(false);
        Engine.Store.WriteInt(CashKey, 1);
        Engine.Store.Flush();
        Item_Status = true;
    }

    /// <summary>A free-coins button that first offers the video.</summary>
    public void GetFree_Coins_Video_()
    {
        var wallet = Current_Cash_Instance;
        wallet?.HidingObject_Name(this);
        wallet?.Show_Rewarded_VideoAd();
    }

    /// <summary>A free-coins button that starts the video at once.</summary>
    public void GetFree_Coins_Video_simple()
    {
        var wallet = Current_Cash_Instance;
        wallet?.HidingObject_Name(this);
        wallet?.WatchRewardedVideo_Ad();
    }

    internal void SetUnlocked(bool unlocked)
    {
        ShowLocks(!unlocked);
        Item_Status = unlocked;
    }

    internal void ShowLocks(bool shown)
    {
        foreach (var overlay in LockingChild_Images) overlay?.SetActive(shown);
    }
}
