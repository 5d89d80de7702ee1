using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Platform;

/// <summary>
/// An angular spring-damper towards a target orientation whose twist (joint X) and swing (joint Y, Z) rows have their
/// own spring, damper and torque cap. Jitter2's servos drive all axes with one softness, which cannot pose a ragdoll
/// whose shoulders twist stiffly and swing loosely. Each row is an implicit spring: with substep h, spring k and
/// damper c, γ = 1/(h(hk + c)) and bias = k·error/(hk + c), so the torque is k·θ + c·ω in N·m per radian and stays
/// stable for any k.
/// </summary>
internal sealed unsafe class JointDriveConstraint : Constraint<JointDriveData>
{
    private static readonly uint dispatchId = RegisterFullConstraint(&PrepareForIteration, &Iterate);

    protected override void Create()
    {
        DispatchId = dispatchId;
        base.Create();
    }

    /// <summary>Takes the joint frame (world) at the bodies' current poses as the rest pose.</summary>
    public void Initialize(Quaternion frameWorld)
    {
        ref var data = ref Data;
        var f = frameWorld.ToJitter();
        var q1 = Body1.Orientation;
        var q2 = Body2.Orientation;
        data.LocalFrame1 = JQuaternion.ConjugateMultiply(q1, f);
        data.LocalFrame2 = JQuaternion.ConjugateMultiply(q2, f);
        data.Target = JQuaternion.Identity;
        data.Accumulated = JVector.Zero;
    }

    public void SetTarget(Quaternion target)
    {
        float len = target.Length();
        Data.Target = float.IsFinite(len) && len > 1e-6f ? (target * (1f / len)).ToJitter() : JQuaternion.Identity;
    }

    public void SetDrives(AngularDrive x, AngularDrive yz)
    {
        ref var data = ref Data;
        data.SpringX = Sanitize(x.PositionSpring);
        data.DamperX = Sanitize(x.PositionDamper);
        data.MaxForceX = Sanitize(x.MaximumForce);
        data.SpringYZ = Sanitize(yz.PositionSpring);
        data.DamperYZ = Sanitize(yz.PositionDamper);
        data.MaxForceYZ = Sanitize(yz.MaximumForce);
    }

    /// <summary>The goal frame and the current body-2 frame in the world, for debug drawing.</summary>
    public void GetFrames(out Quaternion goal, out Quaternion current)
    {
        ref var data = ref Data;
        var q1 = Body1.Orientation;
        var q2 = Body2.Orientation;
        goal = JQuaternion.Multiply(JQuaternion.Multiply(q1, data.LocalFrame1), data.Target).ToNumerics();
        current = JQuaternion.Multiply(q2, data.LocalFrame2).ToNumerics();
    }

    public override void ResetWarmStart() => Data.Accumulated = JVector.Zero;

    private static float Sanitize(float v) => float.IsNaN(v) || v < 0f ? 0f : v;

    private static void PrepareForIteration(ref ConstraintData constraint, in TimeStep step)
    {
        ref var data = ref Unsafe.As<ConstraintData, JointDriveData>(ref constraint);
        ref var b1 = ref data.Body1.Data;
        ref var b2 = ref data.Body2.Data;
        float h = step.SubstepDt;

        var goal = JQuaternion.Multiply(JQuaternion.Multiply(b1.Orientation, data.LocalFrame1), data.Target);
        var current = JQuaternion.Multiply(b2.Orientation, data.LocalFrame2);
        // The rotation that takes the current frame onto the goal, as a rotation vector, the short way round.
        var e = JQuaternion.MultiplyConjugate(goal, current);
        if (e.W < 0f) e = new JQuaternion(-e.X, -e.Y, -e.Z, -e.W);
        var v = new JVector(e.X, e.Y, e.Z);
        float s = v.Length();
        JVector rotation = s > 1e-9f ? v * (2f * MathF.Atan2(s, e.W) / s) : v * 2f;

        data.Axis0 = goal.GetBasisX();
        data.Axis1 = goal.GetBasisY();
        data.Axis2 = goal.GetBasisZ();

        Row(ref b1, ref b2, data.Axis0, rotation, data.SpringX, data.DamperX, data.MaxForceX, h,
            out data.EffectiveMass.X, out data.Bias.X, out data.Gamma.X, out data.MaxImpulse.X, ref data.Accumulated.X);
        Row(ref b1, ref b2, data.Axis1, rotation, data.SpringYZ, data.DamperYZ, data.MaxForceYZ, h,
            out data.EffectiveMass.Y, out data.Bias.Y, out data.Gamma.Y, out data.MaxImpulse.Y, ref data.Accumulated.Y);
        Row(ref b1, ref b2, data.Axis2, rotation, data.SpringYZ, data.DamperYZ, data.MaxForceYZ, h,
            out data.EffectiveMass.Z, out data.Bias.Z, out data.Gamma.Z, out data.MaxImpulse.Z, ref data.Accumulated.Z);
    }

    private static void Row(ref RigidBodyData b1, ref RigidBodyData b2, JVector axis, JVector rotation,
        float k, float c, float maxForce, float h, out float effectiveMass, out float bias, out float gamma, out float maxImpulse, ref float accumulated)
    {
        float soft = h * k + c;
        float inverseMass = JVector.Dot(axis, JVector.Transform(axis, b1.InverseInertiaWorld))
                          + JVector.Dot(axis, JVector.Transform(axis, b2.InverseInertiaWorld));
        if (soft <= 0f || inverseMass <= 0f || maxForce <= 0f)
        {
            effectiveMass = bias = gamma = maxImpulse = 0f;
            accumulated = 0f;
            return;
        }
        gamma = 1f / (h * soft);
        bias = -k * JVector.Dot(rotation, axis) / soft;
        effectiveMass = 1f / (inverseMass + gamma);
        maxImpulse = maxForce * h;
        accumulated = Math.Clamp(accumulated, -maxImpulse, maxImpulse);
        // Warm start with last substep's impulse along the new axis.
        Apply(ref b1, ref b2, axis, accumulated);
    }

    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref var data = ref Unsafe.As<ConstraintData, JointDriveData>(ref constraint);
        ref var b1 = ref data.Body1.Data;
        ref var b2 = ref data.Body2.Data;
        Solve(ref b1, ref b2, data.Axis0, data.EffectiveMass.X, data.Bias.X, data.Gamma.X, data.MaxImpulse.X, ref data.Accumulated.X);
        Solve(ref b1, ref b2, data.Axis1, data.EffectiveMass.Y, data.Bias.Y, data.Gamma.Y, data.MaxImpulse.Y, ref data.Accumulated.Y);
        Solve(ref b1, ref b2, data.Axis2, data.EffectiveMass.Z, data.Bias.Z, data.Gamma.Z, data.MaxImpulse.Z, ref data.Accumulated.Z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Solve(ref RigidBodyData b1, ref RigidBodyData b2, JVector axis, float effectiveMass, float bias, float gamma, float maxImpulse, ref float accumulated)
    {
        if (effectiveMass == 0f) return;
        float jv = JVector.Dot(axis, b2.AngularVelocity - b1.AngularVelocity);
        float lambda = -effectiveMass * (jv + bias + gamma * accumulated);
        float old = accumulated;
        accumulated = Math.Clamp(old + lambda, -maxImpulse, maxImpulse);
        Apply(ref b1, ref b2, axis, accumulated - old);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Apply(ref RigidBodyData b1, ref RigidBodyData b2, JVector axis, float impulse)
    {
        if (impulse == 0f) return;
        var j = axis * impulse;
        b1.AngularVelocity -= JVector.Transform(j, b1.InverseInertiaWorld);
        b2.AngularVelocity += JVector.Transform(j, b2.InverseInertiaWorld);
    }
}
