using Engine;

/// <summary>Keeps its object across scene loads, as a root of its own.</summary>
public class DontDestroyScript : Behaviour
{
    protected override void Start()
    {
        Transform.SetParent(null, worldPositionStays: true);
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
