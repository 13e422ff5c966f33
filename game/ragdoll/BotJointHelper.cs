using Torvane.Engine.Physics;

/// <summary>Holder of the saved copy of a character joint's settings.</summary>
public static class BotJointHelper
{
    /// <summary>A full copy of a character joint's settings, from which a broken joint is re-created.</summary>
    public class CharacterJointData
    {
        public Rigidbody? connectedBody;
        public Vector3 anchor;
        public Vector3 connectedAnchor;
        public bool autoConfigureConnectedAnchor;
        public Vector3 axis;
        public Vector3 swingAxis;
        public SoftJointLimit lowTwistLimit;
        public SoftJointLimit highTwistLimit;
        public SoftJointLimit swing1Limit;
        public SoftJointLimit swing2Limit;
        /// <summary>Whether a stretched joint is pulled back into place; the hero's joints all use it.</summary>
        public bool enableProjection;
        public float projectionDistance;
        public float projectionAngle;
        public float breakForce;
        public float breakTorque;
        public bool enableCollision;
        public bool enablePreprocessing;
        public float massScale;
        public float connectedMassScale;

        /// <summary>A record of the joint's settings, or null for a missing joint.</summary>
        public static CharacterJointData? FromJoint(CharacterJoint? joint)
        {
            if (joint == null || joint.IsDestroyed) return null;
            return new CharacterJointData
            {
                connectedBody = joint.ConnectedBody,
                anchor = joint.Anchor,
                connectedAnchor = joint.ConnectedAnchor,
                autoConfigureConnectedAnchor = joint.AutoConfigureConnectedAnchor,
                axis = joint.Axis,
                swingAxis = joint.SwingAxis,
                lowTwistLimit = joint.LowTwistLimit,
                highTwistLimit = joint.HighTwistLimit,
                swing1Limit = joint.Swing1Limit,
                swing2Limit = joint.Swing2Limit,
                enableProjection = joint.EnableProjection,
                projectionDistance = joint.ProjectionDistance,
                projectionAngle = joint.ProjectionAngle,
                breakForce = joint.BreakForce,
                breakTorque = joint.BreakTorque,
                enableCollision = joint.EnableCollision,
                enablePreprocessing = joint.EnablePreprocessing,
                massScale = joint.MassScale,
                connectedMassScale = joint.ConnectedMassScale,
            };
        }

        /// <summary>The object's existing character joint unchanged, or a new one with these settings; null for a missing object.</summary>
        public CharacterJoint? ApplyTo(GameObject? obj)
        {
            if (obj == null || obj.IsDestroyed) return null;
            var existing = obj.GetComponent<CharacterJoint>();
            if (existing != null) return existing;
            var joint = obj.AddComponent<CharacterJoint>();
            ApplyTo(joint);
            return joint;
        }

        /// <summary>Writes every setting into the joint; the connected body goes first, before the anchors.</summary>
        public void ApplyTo(CharacterJoint? joint)
        {
            if (joint == null) return;
            joint.ConnectedBody = connectedBody;
            joint.Anchor = anchor;
            joint.ConnectedAnchor = connectedAnchor;
            joint.AutoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
            joint.Axis = axis;
            joint.SwingAxis = swingAxis;
            joint.LowTwistLimit = lowTwistLimit;
            joint.HighTwistLimit = highTwistLimit;
            joint.Swing1Limit = swing1Limit;
            joint.Swing2Limit = swing2Limit;
            joint.EnableProjection = enableProjection;
            joint.ProjectionDistance = projectionDistance;
            joint.ProjectionAngle = projectionAngle;
            joint.BreakForce = breakForce;
            joint.BreakTorque = breakTorque;
            joint.EnableCollision = enableCollision;
            joint.EnablePreprocessing = enablePreprocessing;
            joint.MassScale = massScale;
            joint.ConnectedMassScale = connectedMassScale;
        }

        /// <summary>A field-by-field copy.</summary>
        public CharacterJointData Clone() => (CharacterJointData)MemberwiseClone();
    }
}
