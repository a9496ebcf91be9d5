using System.Numerics;

namespace AulaArcade.Engine;

public enum CameraClear { SolidColor, DepthOnly }

/// <summary>
/// A view of the scene from the object's position, looking along its forward (+Z) axis with +Y up.
/// Several cameras draw in order of <see cref="Depth"/>; a later one with <see cref="CameraClear.DepthOnly"/>
/// draws over the earlier picture.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public float Depth { get; set; }
    /// <summary>Objects farther than this are not drawn; 0 means <see cref="FarClip"/>.</summary>
    public float CullDistance { get; set; }

    int IRegistered.RegistrySlot { get; set; } = -1;

    public float EffectiveCullDistance => CullDistance > 0 ? MathF.Min(CullDistance, FarClip) : FarClip;

    /// <summary>
    /// World-to-view matrix. The world is left-handed as game designers expect (+X right, +Y up, +Z ahead on
    /// screen for a camera with no rotation), so the view looks down +Z.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>The point of the screen (pixels, origin top left) where a world point appears; Z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var aspect = screenHeight > 0 ? screenWidth / (float)screenHeight : 1f;
        var view = Vector4.Transform(new Vector4(world, 1), ViewMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) * 0.5f * screenWidth, (1 - ndc.Y) * 0.5f * screenHeight, view.Z);
    }

    /// <summary>View-to-clip matrix for <see cref="ViewMatrix"/> (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2 * aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1f, 179f) * Rotation3.Deg2Rad, aspect, NearClip, FarClip);

    protected internal override void OnEnable() => Host?.Rendering.CameraList.Add(this);
    protected internal override void OnDisable() => Host?.Rendering.CameraList.Remove(this);
}
