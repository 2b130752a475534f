using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    Depth,
    Nothing,
}

/// <summary>A part of the screen in 0..1 of its width and height, from the bottom left.</summary>
[Serializable]
public struct ViewportRect
{
    public float X, Y, Width, Height;

    public ViewportRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// A camera that draws the scene from its object's placement, looking along its +Z with +X on the right. Cameras
/// draw in order of <see cref="Depth"/>, each into its <see cref="Rect"/>. Screen points are pixels from the bottom
/// left; their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    [EditorSet] float m_FieldOfView = 60f;
    [EditorSet] float m_NearClip = 0.1f;
    [EditorSet] float m_FarClip = 500f;
    [EditorSet] bool m_Orthographic;
    [EditorSet] float m_OrthographicSize = 5f;
    [EditorSet] CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    [EditorSet] Color m_BackgroundColor = new(0.55f, 0.68f, 0.82f);
    [EditorSet] float m_Depth;
    [EditorSet] ViewportRect m_Rect = ViewportRect.Full;
    [EditorSet] int m_CullingMask = -1;
    [EditorSet] RenderTexture? m_TargetTexture;

    internal int Slot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => m_FieldOfView; set => m_FieldOfView = value; }
    public float NearClip { get => m_NearClip; set => m_NearClip = value; }
    public float FarClip { get => m_FarClip; set => m_FarClip = value; }
    public bool Orthographic { get => m_Orthographic; set => m_Orthographic = value; }
    /// <summary>Half the vertical view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }
    public CameraClearFlags ClearFlags { get => m_ClearFlags; set => m_ClearFlags = value; }
    public Color BackgroundColor { get => m_BackgroundColor; set => m_BackgroundColor = value; }
    /// <summary>Drawing order among cameras: lower first, so higher ones draw on top.</summary>
    public float Depth { get => m_Depth; set => m_Depth = value; }
    /// <summary>The part of the screen drawn into, in 0..1 from the bottom left.</summary>
    public ViewportRect Rect { get => m_Rect; set => m_Rect = value; }
    /// <summary>Draws into this texture instead of the screen; <see cref="Rect"/> is then a part of the texture.</summary>
    public RenderTexture? TargetTexture { get => m_TargetTexture; set => m_TargetTexture = value; }
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get => m_CullingMask; set => m_CullingMask = value; }

    /// <summary>The enabled screen camera with the lowest depth (the first enabled of those on a tie), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = RenderWorld.CurrentOrNull;
            if (world == null) return null;
            Camera? best = null;
            for (int i = 0; i < world.Cameras.Count; i++)
            {
                var c = world.Cameras[i];
                if (c.m_TargetTexture != null) continue;
                if (best == null || c.m_Depth < best.m_Depth || (c.m_Depth == best.m_Depth && c._enableOrder < best._enableOrder)) best = c;
            }
            return best;
        }
    }

    // Only the order of enabling matters, never the value: one counter for the process serves every runtime.
    static long s_enableCounter;
    long _enableOrder;

    protected internal override void OnEnable()
    {
        _enableOrder = ++s_enableCounter;
        RenderWorld.Current.Cameras.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.CurrentOrNull?.Cameras.Remove(this);

    // ---- sizes ------------------------------------------------------------------------------

    static Vector2 ScreenSize => Runtime.CurrentOrNull?.Input.ScreenSize ?? new Vector2(1280, 720);

    /// <summary>The drawn rectangle in pixels from the bottom left: x, y, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = m_TargetTexture is { IsAlive: true } target ? new Vector2(target.Width, target.Height) : ScreenSize;
            return new Vector4(m_Rect.X * s.X, m_Rect.Y * s.Y, MathF.Max(1f, m_Rect.Width * s.X), MathF.Max(1f, m_Rect.Height * s.Y));
        }
    }

    public float PixelWidth => PixelRect.Z;
    public float PixelHeight => PixelRect.W;
    public float Aspect { get { var r = PixelRect; return r.Z / r.W; } }

    // ---- matrices (row vectors: p' = p · M) -----------------------------------------------

    /// <summary>World to camera space: +X right, +Y up, +Z forward; scale of the object is ignored.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space with OpenGL's −1..1 depth, left-handed (+Z into the screen).</summary>
    public Matrix4x4 Projection
    {
        get
        {
            float n = m_NearClip, f = m_FarClip, aspect = Aspect;
            if (m_Orthographic)
            {
                float ys = 1f / m_OrthographicSize, xs = ys / aspect;
                return new Matrix4x4(xs, 0, 0, 0, 0, ys, 0, 0, 0, 0, 2f / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(m_FieldOfView * MathF.PI / 360f), x = y / aspect;
            return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ---- conversions ------------------------------------------------------------------------

    /// <summary>Viewport point (0..1 across the camera's rectangle, z = distance ahead) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, depth = viewport.Z;
        Vector3 local;
        if (m_Orthographic)
            local = new Vector3(nx * m_OrthographicSize * Aspect, ny * m_OrthographicSize, depth);
        else
        {
            float tan = MathF.Tan(m_FieldOfView * MathF.PI / 360f);
            local = new Vector3(nx * tan * Aspect * depth, ny * tan * depth, depth);
        }
        return Vector3.Transform(local, CameraToWorld);
    }

    /// <summary>World point to viewport: x, y in 0..1 across the camera's rectangle, z the distance ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCamera);
        float nx, ny;
        if (m_Orthographic)
        {
            nx = local.X / (m_OrthographicSize * Aspect);
            ny = local.Y / m_OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(m_FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-7f ? 1e-7f : local.Z;
            nx = local.X / (tan * Aspect * z);
            ny = local.Y / (tan * z);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    /// <summary>Screen point in pixels from the bottom left, z the distance ahead of the camera, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z));
    }

    /// <summary>World point to pixels from the bottom left; z is the distance ahead of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, m_NearClip));
        if (m_Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, m_NearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));
}
