using Stopline.Platform.Analytics;
using Stopline.Platform.Scenes;

namespace Stopline.Analytics;

/// <summary>
/// Reports six custom analytics events, one after the other, when its object first runs: the level,
/// the coins in hand, the coins earned by playing, the score, the selected train and a weapon. The
/// scene names the stored keys that feed them (a key not stored reads as 0, 0.0 or ""); the flags
/// switch nothing: every event is always sent. Place one per scene that should report, e.g.
/// <c>Pref_Name_Level_Number_ = StoredKeys.Level</c>, <c>Pref_Name_Total_Currency_ = StoredKeys.TotalCoins</c>.
/// </summary>
public sealed class Game_Custome_Events : Behaviour
{
    public const string PlatformParameter = "App PlatForm";

    public bool is_Level_Number = true;
    public string Pref_Name_Level_Number_ = "";
    public bool is_Total_Currency = true;
    public string Pref_Name_Total_Currency_ = "";
    public bool is_Currency_Gain_By_Play = true;
    public string Pref_Name_Currency_Gain_By_Play_ = "";
    public bool is_Score_Point = true;
    public string Pref_Name_Score_Point_ = "";
    public bool is_Selected_Character_Name = true;
    public string Pref_Character_Name_ = "";
    public bool is_Selected_Weapon_Name = true;
    public string Pref_Weapon_Name_ = "";

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        // Each value is read as its event is built; the service's answers change nothing here.
        Send("Level Number Of Gameplay", "Level Number", store.ReadInt(Pref_Name_Level_Number_ ?? ""));
        Send("Total Currency In Hand", "Total Currency", store.ReadFloat(Pref_Name_Total_Currency_ ?? ""));
        Send("Currency Gained By Playing Game", "Total Currency", store.ReadFloat(Pref_Name_Currency_Gain_By_Play_ ?? ""));
        Send("Score-Points In Game", "Score-Points", store.ReadFloat(Pref_Name_Score_Point_ ?? ""));
        Send("Character/Car Name", "Character-Car Name", store.ReadText(Pref_Character_Name_ ?? ""));
        Send("Weapon Name/ID In Game", "Weapon Name-ID", store.ReadText(Pref_Weapon_Name_ ?? ""));
    }

    private void Send(string eventName, string parameter, object value) =>
        Engine.Analytics.RecordEvent(eventName, new AnalyticsParameter[]
        {
            new(PlatformParameter, Engine.Device.Platform),
            new(parameter, value),
        });
}
