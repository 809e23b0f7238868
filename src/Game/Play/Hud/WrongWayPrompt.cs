using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Options;
using GateRally.Game.Ui;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// "Wrong way" on the HUD once the car has been heading away from the next gate for more than
/// <see cref="Delay"/> seconds of game time (a pause holds the count), with the key that puts it back at the
/// last gate, read from the player's bindings. Away means against the way along the road to that gate: on
/// the road, the road's own direction (backwards past a gate the car missed); off it, the straight line to
/// the gate. Moving, the car's heading is where it goes; slow, where it faces. Turning back hides it at once.
/// It only looks: the gate count is the vehicle's, the route the level's.
/// </summary>
public sealed class WrongWayPrompt : Component
{
    public const string Title = "Wrong way";

    /// <summary>Seconds of heading away before the prompt shows.</summary>
    public const float Delay = 3f;

    /// <summary>Heading more than about 110° off the way counts as away (cosine).</summary>
    private const float AwayCosine = -0.34f;

    /// <summary>Below this speed, m/s, the car's facing stands for its heading.</summary>
    private const float MovingSpeed = 2f;

    public SceneObject? Panel;
    public Text? Hint;

    private readonly RouteLookup routes = new();
    private VehicleController? car;
    private float progress;
    private int bindingsRevision = -1;

    /// <summary>Game seconds the car has been heading away without a break; per heading-away stretch.</summary>
    public float AwaySeconds { get; private set; }

    public bool Shown => Panel?.ActiveSelf == true;

    public static WrongWayPrompt Build(SceneObject hud)
    {
        var palette = Palette.Of(hud.Scene.Runtime);
        var panel = UiKit.Panel(hud, "WrongWay", Centre, new Vector2(0, -150), new Vector2(460, 112), PanelBack, 0.3f);
        Label(panel, "Title", Title, 48, TopCentre, new Vector2(0, 38), new Vector2(440, 56), palette.HudBad);
        var hint = Label(panel, "Hint", "", 24, TopCentre, new Vector2(0, 82), new Vector2(440, 30), Colour.White);
        panel.SetActive(false);
        return hud.AddComponent(new WrongWayPrompt { Panel = panel, Hint = hint });
    }

    protected override void Tick()
    {
        var route = routes.Find(this, out var changed);
        if (changed)
            progress = 0f;

        if (car is not { IsAlive: true })
            car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        if (route is null || car is null || !car.SceneObject.ActiveInHierarchy || LevelOutcome.IsComplete(this) || LevelOutcome.IsFailed(this))
        {
            AwaySeconds = 0f;
            Show(false);
            return;
        }

        AwaySeconds = HeadingAway(route, car) ? AwaySeconds + Clock.Delta : 0f;
        Show(AwaySeconds > Delay);
    }

    private bool HeadingAway(LevelRoute level, VehicleController vehicle)
    {
        var position = vehicle.Transform.Position;
        var passed = vehicle.currentlyPassed;
        var goal = level.GoalAfter(passed);
        progress = level.Path.Project(position, MathF.Max(0f, progress - 30f), progress + 120f);

        var onRoad = Flat(position - level.Path.PointAt(progress)).Length() < level.RoadWidth * 1.5f;
        Vector2 way;
        if (onRoad)
        {
            // Along the road towards the gate: forwards before it, backwards once past it.
            way = Flat(level.Path.DirectionAt(progress)) * (goal >= progress ? 1f : -1f);
        }
        else
        {
            way = Flat(level.Path.PointAt(goal) - position);
        }

        var heading = Heading(vehicle);
        if (heading is null || way.LengthSquared() < 1e-6f)
            return false;
        return Vector2.Dot(Vector2.Normalize(way), heading.Value) < AwayCosine;
    }

    private static Vector2? Heading(VehicleController vehicle)
    {
        var velocity = Flat(vehicle.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero);
        if (velocity.Length() >= MovingSpeed)
            return Vector2.Normalize(velocity);
        var facing = Flat(vehicle.Transform.Forward);
        return facing.LengthSquared() > 1e-4f ? Vector2.Normalize(facing) : null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Show(bool on)
    {
        if (on && Hint is not null)
        {
            var bindings = OptionsStore.Of(Runtime).Options.Bindings;
            if (bindingsRevision != bindings.Revision || Hint.Value.Length == 0)
            {
                bindingsRevision = bindings.Revision;
                Hint.Value = HintFor(bindings);
            }
        }

        if (Panel is not null && Panel.ActiveSelf != on)
            Panel.SetActive(on);
    }

    /// <summary>The second line: the back-to-the-last-gate key as bound now, or the gamepad input, or a plain turn.</summary>
    internal static string HintFor(KeyBindings bindings)
    {
        var key = bindings.Key(InputAction.LastGate, 0) ?? bindings.Key(InputAction.LastGate, 1);
        if (key is not null)
            return KeyLabel(key) + ": back to the last gate";
        var pad = bindings.Pad(InputAction.LastGate);
        return pad != PadInput.None ? pad + ": back to the last gate" : "Turn around";
    }

    private static string KeyLabel(string key) => key.StartsWith("Digit", StringComparison.Ordinal) ? key["Digit".Length..] : key;
}
