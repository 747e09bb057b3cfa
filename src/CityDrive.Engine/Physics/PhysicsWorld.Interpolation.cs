using System.Numerics;
using Jitter2.Dynamics;

namespace CityDrive.Engine;

/// <summary>
/// Interpolated bodies (<see cref="RigidbodyInterpolation.Interpolate"/>): physics steps at a fixed rate while frames
/// come at any rate, so after the steps of a frame their transforms show the pose blended between the step before and
/// the latest one. The body keeps the true pose: the blend is put back before the next step's FixedUpdate, and the
/// world records its own writes in <see cref="BodyState.version"/> so that a blend never counts as a teleport, while
/// code that moves the transform still teleports the body and the blend starts again from there. Read between steps,
/// <see cref="Rigidbody.position"/> and <see cref="Rigidbody.rotation"/> give the simulated pose and wheel contacts
/// lie under the drawn wheels.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shows interpolated bodies at <paramref name="alpha"/> (0 … 1) of the way from the pose before the latest step
    /// to the latest; 1 puts the simulated pose back on every body that shows a blend.
    /// </summary>
    public void Interpolate(float alpha)
    {
        if (!(alpha >= 0f)) alpha = 0f; else if (alpha > 1f) alpha = 1f;
        foreach (var bs in _live.Bodies())
        {
            if (bs.rigidbody.transform.version != bs.version) { bs.blended = false; continue; } // code moved it: a teleport
            if (alpha < 1f && bs.interpolated) bs.ShowPose(alpha);
            else if (bs.blended) bs.ShowPose(1f);
        }
    }

    /// <summary>Before a step: the pose it starts from becomes the start of the next blend.</summary>
    private void KeepBlendStarts()
    {
        foreach (var bs in _live.Bodies())
            if (bs.rigidbody.interpolation == RigidbodyInterpolation.Interpolate) bs.RestartBlend();
    }

    internal sealed partial class BodyState
    {
        /// <summary>The pose before the latest step, where the blend of an interpolated body starts.</summary>
        public Vector3 fromPosition;
        public Quaternion fromRotation = Quaternion.Identity;
        /// <summary>The transform shows a blend written by the world (not a teleport) rather than the simulated pose.</summary>
        public bool blended;

        /// <summary>The transform shows a blend that code has not replaced since.</summary>
        public bool showsBlend => blended && rigidbody.transform.version == version;

        /// <summary>Drawn blended: asked for, simulated and live (kinematic bodies go where code puts them).</summary>
        public bool interpolated =>
            rigidbody.interpolation == RigidbodyInterpolation.Interpolate && body.MotionType == MotionType.Dynamic && rigidbody.isActiveAndEnabled;

        /// <summary>Blends from where the body is now, which its transform shows: after a teleport, a rebuild and before every step.</summary>
        public void RestartBlend()
        {
            fromPosition = PoseOf();
            fromRotation = ToQ(body.Orientation);
            blended = false;
        }

        /// <summary>Moves a contact of the simulated body to where it is on the body as drawn now.</summary>
        public void ToDrawn(ref WheelHit hit)
        {
            var t = rigidbody.transform;
            var turn = t.rotation * Quaternion.Inverse(ToQ(body.Orientation));
            hit.point = t.position + Vector3.Transform(hit.point - PoseOf(), turn);
            hit.normal = Vector3.Transform(hit.normal, turn);
            hit.forwardDir = Vector3.Transform(hit.forwardDir, turn);
            hit.sidewaysDir = Vector3.Transform(hit.sidewaysDir, turn);
        }

        /// <summary>Writes the pose at <paramref name="alpha"/> of the way from the blend's start to the body's pose (1: the body's own).</summary>
        public void ShowPose(float alpha)
        {
            var p = PoseOf();
            var q = ToQ(body.Orientation);
            if (alpha < 1f && (p != fromPosition || q != fromRotation))
            {
                p = Vector3.Lerp(fromPosition, p, alpha);
                q = Quaternion.Slerp(fromRotation, q, alpha);
            }
            else if (!blended) return;  // at rest and already showing its pose: nothing to write
            else alpha = 1f;
            var t = rigidbody.transform;
            t.SetPositionAndRotation(p, q);
            version = t.version;
            blended = alpha < 1f;
        }
    }
}
