/*
 * Closes the generic link classes over common engine types, mostly in pairs: an asset class that
 * holds the linked object, and a component class that names the object to publish and the asset to
 * publish it through. The component classes only supply the LinkedObject and LinkedAsset
 * overrides; the rule of one live object per asset is kept by AssetLink.Link.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

namespace Norv.Framework.ComponentAssetLinking.Builtins;

/// <summary>Links a component that can be enabled and disabled.</summary>
public class BehaviourAssetLink : AssetLink<Behaviour> { }

public class BehaviourLink : ComponentLink<Behaviour>
{
    /// <summary>
    /// Typed as the base class, so holders of the asset see a plain Behaviour and must cast to
    /// reach more.
    /// </summary>
    [EditorSet] public Behaviour? m_Object;
    [EditorSet] public BehaviourAssetLink? m_Asset;

    public override Behaviour? LinkedObject => m_Object;
    protected override AssetLink<Behaviour>? LinkedAsset => m_Asset;
}

public class CameraAssetLink : AssetLink<Camera> { }

public class CameraLink : ComponentLink<Camera>
{
    [EditorSet] public Camera? m_Camera;
    [EditorSet] public CameraAssetLink? m_Asset;

    public override Camera? LinkedObject => m_Camera;
    protected override AssetLink<Camera>? LinkedAsset => m_Asset;
}

public class SceneObjectAssetLink : AssetLink<SceneObject> { }

public class SceneObjectLink : ComponentLink<SceneObject>
{
    /// <summary>
    /// Need not be the scene object this component sits on, and an empty field does not fall back
    /// to it.
    /// </summary>
    [EditorSet] public SceneObject? m_Object;
    [EditorSet] public SceneObjectAssetLink? m_Asset;

    public override SceneObject? LinkedObject => m_Object;
    protected override AssetLink<SceneObject>? LinkedAsset => m_Asset;
}

/// <summary>
/// Shared by TransformLink and TransformFieldLink; if both name one asset, Link keeps the first
/// live transform and logs an error for the second.
/// </summary>
public class TransformAssetLink : AssetLink<Transform> { }

/// <summary>Publishes the transform of its own scene object.</summary>
public class TransformLink : ComponentLink<Transform>
{
    [EditorSet] public TransformAssetLink? m_Asset;

    /// <summary>
    /// Read from the component's own scene object each time, so there is no object field to fill;
    /// null when there is no scene object.
    /// </summary>
    public override Transform? LinkedObject => SceneObject?.Transform;
    protected override AssetLink<Transform>? LinkedAsset => m_Asset;
}

/// <summary>Publishes a transform named in a field.</summary>
public class TransformFieldLink : ComponentLink<Transform>
{
    [EditorSet] public Transform? m_TransformObject;
    [EditorSet] public TransformAssetLink? m_Asset;

    public override Transform? LinkedObject => m_TransformObject;
    protected override AssetLink<Transform>? LinkedAsset => m_Asset;
}

public class MeshDrawAssetLink : AssetLink<MeshRenderer> { }

public class MeshDrawLink : ComponentLink<MeshRenderer>
{
    [EditorSet] public MeshRenderer? m_Renderer;
    [EditorSet] public MeshDrawAssetLink? m_Asset;

    public override MeshRenderer? LinkedObject => m_Renderer;
    protected override AssetLink<MeshRenderer>? LinkedAsset => m_Asset;
}

public class Physics2DBodyAssetLink : AssetLink<Rigidbody2D> { }

public class Physics2DBodyLink : ComponentLink<Rigidbody2D>
{
    /// <summary>
    /// AssetLink.Unlink clears the asset only for the same reference that was linked, so this
    /// should stay unchanged while linked.
    /// </summary>
    [EditorSet] public Rigidbody2D? m_Body;
    [EditorSet] public Physics2DBodyAssetLink? m_Asset;

    public override Rigidbody2D? LinkedObject => m_Body;
    protected override AssetLink<Rigidbody2D>? LinkedAsset => m_Asset;
}

public class SliderAssetLink : AssetLink<Slider> { }

/// <summary>Publishes a slider; the field keeps the name the 2D body link uses, so both read alike in content.</summary>
public class SliderLink : ComponentLink<Slider>
{
    [EditorSet] public Slider? m_Body;
    [EditorSet] public SliderAssetLink? m_Asset;

    public override Slider? LinkedObject => m_Body;
    protected override AssetLink<Slider>? LinkedAsset => m_Asset;
}

public class TextAssetLink : AssetLink<Text> { }

public class TextLink : ComponentLink<Text>
{
    [EditorSet] public Text? m_Text;
    [EditorSet] public TextAssetLink? m_Asset;

    /// <summary>
    /// An empty field gives null, which AssetLink.Link ignores, leaving the asset as it was.
    /// </summary>
    public override Text? LinkedObject => m_Text;
    protected override AssetLink<Text>? LinkedAsset => m_Asset;
}
