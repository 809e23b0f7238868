using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GateRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Contacts on a box's curved front face (<see cref="BoxCollider.FrontCurveRadius"/>): the box's point of
    /// contact moves back to the curve and the normal becomes the curve's, so the box meets things as a curved
    /// bumper would. A contact the curve does not reach is dropped. Every other contact passes unchanged.
    /// </summary>
    private sealed class CurvedFrontFilter : INarrowPhaseFilter
    {
        // Contacts this close to the flat face (metres) count as on it.
        private const float FaceBand = 0.08f;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Jitter's normal pushes B along it and A against it: out of A's face, into B's.
            if (shapeA is ColliderShape { FrontCurve: > 0f } a)
                return Shape(a, ref pointA, ref normal, ref penetration, 1f);
            if (shapeB is ColliderShape { FrontCurve: > 0f } b)
                return Shape(b, ref pointB, ref normal, ref penetration, -1f);
            return true;
        }

        /// <param name="outward">+1 when the normal points out of the curved box, -1 when into it.</param>
        private static bool Shape(ColliderShape box, ref JVector onBox, ref JVector normal, ref float penetration, float outward)
        {
            var body = box.RigidBody;
            if (body is null)
                return true;
            Quaternion bodyRotation = body.Orientation;
            Vector3 bodyPosition = body.Position;
            var frame = bodyRotation * box.Rotation;
            var inverse = Quaternion.Conjugate(frame);
            var inBody = Vector3.Transform((Vector3)onBox - bodyPosition, Quaternion.Conjugate(bodyRotation));
            var local = Vector3.Transform(inBody - box.Offset, Quaternion.Conjugate(box.Rotation));
            var half = box.HalfSize;
            var n = Vector3.Transform((Vector3)normal * outward, inverse);
            // Only the front face: the point on it and the push along the box's length.
            if (local.Z < half.Z - FaceBand || n.Z < 0.7f)
                return true;

            var radius = box.FrontCurve;
            var x = Math.Clamp(local.X, -half.X, half.X);
            var along = MathF.Sqrt(MathF.Max(0f, radius * radius - x * x));
            var recess = radius - along;
            var depth = penetration - recess;
            if (depth <= 0f)
                return false;

            var curveNormal = Vector3.Normalize(new Vector3(x / radius, 0f, along / radius));
            var worldNormal = Vector3.Transform(curveNormal, frame);
            var back = Vector3.Transform(new Vector3(0f, 0f, -recess), frame);
            onBox = (Vector3)onBox + back;
            normal = worldNormal * outward;
            penetration = depth;
            return true;
        }
    }
}
