using System.Globalization;
using Stopline.Platform.Scenes;

namespace Stopline.Analytics;

/// <summary>
/// Gathers the selected train's number, the selected level and the scene's name when its object is
/// loaded, from the stored ints the scene names; the values stay in its fields and nothing is sent.
/// <see cref="nextScene"/> loads a scene by name for button bindings.
/// </summary>
public sealed class Basic_Analytics_Manager : Behaviour
{
    public string cuurent_Scene_name = "";
    public string selected_charatcer_name = "";
    public int selected_Level_no;
    public string Pref_Name_selected_charatcer = "";
    public string Pref_selected_Level_no = "";

    protected override void OnLoad()
    {
        var store = Engine.Store;
        if (!string.IsNullOrEmpty(Pref_Name_selected_charatcer))
            selected_charatcer_name = store.ReadInt(Pref_Name_selected_charatcer).ToString(CultureInfo.InvariantCulture);
        Engine.Log.Line("selected_charatcer_name" + selected_charatcer_name);
        if (!string.IsNullOrEmpty(Pref_selected_Level_no))
            selected_Level_no = store.ReadInt(Pref_selected_Level_no);
        cuurent_Scene_name = Engine.CurrentSceneName;
    }

    public void nextScene(string name) => Engine.LoadScene(name);
}
