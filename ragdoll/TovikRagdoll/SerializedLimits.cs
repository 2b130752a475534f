using Engine;
using Engine.Physics;

/// <summary>Holds the stored forms of the engine's soft joint limits; the component itself carries nothing.</summary>
public sealed class SerializedLimits : Component
{
    /// <summary>An angular limit with its bounciness and contact distance, as stored in a ragdoll configuration.</summary>
    [Serializable]
    public sealed class SerializedSoftJointLimit
    {
        [EditorSet] float _limit;
        [EditorSet] float _bounciness;
        [EditorSet] float _contactDistance;

        public SerializedSoftJointLimit() { }

        public SerializedSoftJointLimit(SoftJointLimit value)
        {
            _limit = value.Limit;
            _bounciness = value.Bounciness;
            _contactDistance = value.ContactDistance;
        }

        public float limit { get => _limit; set => _limit = value; }
        public float bounciness { get => _bounciness; set => _bounciness = value; }
        public float contactDistance { get => _contactDistance; set => _contactDistance = value; }

        public static implicit operator SoftJointLimit(SerializedSoftJointLimit record) =>
            new(record._limit, record._bounciness, record._contactDistance);

        public static implicit operator SerializedSoftJointLimit(SoftJointLimit value) => new(value);
    }

    /// <summary>The spring and damper that soften a limit, as stored in a ragdoll configuration.</summary>
    [Serializable]
    public sealed class SerializedSoftJointLimitSpring
    {
        [EditorSet] float _spring;
        [EditorSet] float _damper;

        public SerializedSoftJointLimitSpring() { }

        public SerializedSoftJointLimitSpring(SoftJointLimitSpring value)
        {
            _spring = value.Spring;
            _damper = value.Damper;
        }

        public float spring { get => _spring; set => _spring = value; }
        public float damper { get => _damper; set => _damper = value; }

        public static implicit operator SoftJointLimitSpring(SerializedSoftJointLimitSpring record) => new(record._spring, record._damper);

        public static implicit operator SerializedSoftJointLimitSpring(SoftJointLimitSpring value) => new(value);
    }
}
