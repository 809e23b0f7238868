using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Height of the wheel centres above the vehicle's origin with the springs fully extended, metres.
    /// Chosen so that, settled, the origin sits about on the ground: a start marker on the road is a good spot.</summary>
    private const float WheelRestHeight = 0.28f;

    private const float GroundClearance = 0.3f;

    /// <summary>How far each tyre sits outwards of its wheel's centre, metres. Visual only.</summary>
    private const float TyreOutset = 0.1f;

    /// <summary>Builds a complete drivable vehicle of the package's own kind; see <see cref="BuildStandard{T}"/>.</summary>
    public static SceneObject BuildStandard(Scene scene, string name, Colour bodyColour, VehicleTuning? tuning = null) =>
        BuildStandard<VehicleDrive>(scene, name, bodyColour, tuning);

    /// <summary>
    /// Builds a complete drivable vehicle as a new root object: body and cabin views, a rigid body with a lowered
    /// centre of mass, a chassis box collider, four wheels ("WheelFL", "WheelFR", "WheelRL", "WheelRR"), an
    /// engine sound ("engine", looping), an impact sound ("impact"), a child "Effects" with the dust and sparks
    /// it throws, and the controller <typeparamref name="T"/>.
    /// The origin is at road level between the wheels, nose along +Z. Move it, tag it or deactivate it after.
    /// </summary>
    public static SceneObject BuildStandard<T>(Scene scene, string name, Colour bodyColour, VehicleTuning? tuning = null)
        where T : VehicleDrive, new()
    {
        tuning ??= VehicleTuning.Standard;
        var root = scene.CreateObject(name);
        // Built inactive so that, outside a scene build, nothing is created before the graph is complete.
        root.SetActive(false);

        var bodyCentre = new Vector3(0, GroundClearance + tuning.BodyHeight / 2, 0);
        var bodySize = new Vector3(tuning.Width, tuning.BodyHeight, tuning.Length);
        root.AddComponent(new ShapeView { Kind = ShapeKind.Box, Size = bodySize, Centre = bodyCentre, Colour = bodyColour, BlobShadow = true });

        var cabin = root.CreateChild("Cabin");
        cabin.AddComponent(new ShapeView
        {
            Kind = ShapeKind.Box,
            Size = new Vector3(tuning.Width * 0.84f, 0.5f, tuning.Length * 0.48f),
            Centre = new Vector3(0, GroundClearance + tuning.BodyHeight + 0.25f, -tuning.Length * 0.06f),
            Colour = Colour.Lerp(bodyColour, new Colour(30, 40, 55), 0.65f),
        });

        var wheelX = tuning.Width / 2 - 0.12f;
        var wheelZ = tuning.Length / 2 - 0.75f;
        foreach (var wheelName in WheelNames)
        {
            // +X is the vehicle's left (Transform.Right is local -X).
            var x = wheelName[6] == 'L' ? wheelX : -wheelX;
            var z = wheelName[5] == 'F' ? wheelZ : -wheelZ;
            var wheel = root.CreateChild(wheelName);
            wheel.Transform.LocalPosition = new Vector3(x, WheelRestHeight, z);
            // The cylinder's axis is its local +Y; turned a quarter about Z it lies along the axle. The tyre
            // stands a few centimetres out from the wheel's centre so it shows beside the body.
            var tyre = wheel.CreateChild("Tyre");
            tyre.Transform.LocalPosition = new Vector3(x > 0 ? TyreOutset : -TyreOutset, 0f, 0f);
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            tyre.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Cylinder,
                Size = new Vector3(tuning.WheelRadius * 2, 0.26f, tuning.WheelRadius * 2),
                Colour = new Colour(28, 28, 30),
            });
            // A rim a little wider than the tyre shows on both faces; two crossed spokes show the spin.
            var hub = tyre.CreateChild("Hub");
            hub.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Cylinder,
                Size = new Vector3(tuning.WheelRadius * 1.25f, 0.27f, tuning.WheelRadius * 1.25f),
                Colour = new Colour(150, 152, 158),
            });
            hub.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Box,
                Size = new Vector3(tuning.WheelRadius * 1.2f, 0.29f, tuning.WheelRadius * 0.22f),
                Colour = new Colour(60, 62, 66),
            });
            hub.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Box,
                Size = new Vector3(tuning.WheelRadius * 0.22f, 0.29f, tuning.WheelRadius * 1.2f),
                Colour = new Colour(60, 62, 66),
            });
        }

        root.AddComponent(new RigidBody
        {
            Mass = tuning.Mass,
            // Lowered well below the chassis box's middle so the car leans little and does not trip over.
            CentreOfMass = new Vector3(0, GroundClearance + tuning.BodyHeight * 0.25f, 0),
            LinearDrag = 0f,
            AngularDrag = 0.05f,
        });
        // A slick body: against an equally slick wall a glancing hit slides along it instead of stopping dead.
        // Its nose is a bumper's curve, so a post met off-centre pushes it aside rather than holding it.
        root.AddComponent(new BoxCollider { Size = bodySize, Centre = bodyCentre, Friction = 0.1f, FrontCurveRadius = tuning.Width });
        root.CreateChild("Effects").AddComponent(new ParticleField());
        root.AddComponent(new AudioSource { Clip = SoundClips.Engine, Loop = true, Volume = 0.6f, Category = AudioCategory.Engine });
        root.AddComponent(new AudioSource { Clip = SoundClips.Impact });
        root.AddComponent(new T { Tuning = tuning });

        root.SetActive(true);
        return root;
    }
}
