using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend;

/// <summary>
/// Lights the button of the saved value of one text key (the control type): the button whose object name
/// equals the value is painted <see cref="Chosen"/>, the others <see cref="Other"/>. Refreshed when the scene
/// starts and by <see cref="Refresh"/>, which the choice buttons call after writing the key.
/// </summary>
public sealed class SavedChoiceHighlight : Component
{
    public string Key = "";
    public Button[] Choices = [];
    public Colour Chosen = new(46, 160, 90);
    public Colour Other = new(70, 78, 96);

    protected override void Started() => Refresh();

    public void Refresh()
    {
        var saved = Prefs.GetString(Key, "");
        foreach (var b in Choices)
            b.Colour = b.SceneObject.Name == saved ? Chosen : Other;
    }
}
