using GateRally.Engine;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// The loading panel sits early among the canvas's children, so widgets after it would draw over it; while it
/// is shown they are hidden, and the ones that were showing come back if it is hidden again.
/// </summary>
public sealed class LoadingCover : Component
{
    public SceneObject? LoadingPanel;
    public List<SceneObject> Covered = new();

    private readonly List<SceneObject> hidden = new();

    protected override void Tick()
    {
        var loading = LoadingPanel?.ActiveSelf == true;
        if (loading && hidden.Count == 0)
        {
            foreach (var o in Covered)
                if (!o.IsDestroyed && o.ActiveSelf)
                {
                    o.SetActive(false);
                    hidden.Add(o);
                }
        }
        else if (!loading && hidden.Count > 0)
        {
            foreach (var o in hidden)
                if (!o.IsDestroyed)
                    o.SetActive(true);
            hidden.Clear();
        }
    }
}
