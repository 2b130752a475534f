namespace Engine.Physics;

/// <summary>An angular limit of a joint in degrees, how much it bounces back, and the distance at which it starts to act.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}

/// <summary>A spring that makes a limit soft: zero spring means a hard limit.</summary>
[Serializable]
public struct SoftJointLimitSpring
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper = 0f)
    {
        Spring = spring;
        Damper = damper;
    }
}
