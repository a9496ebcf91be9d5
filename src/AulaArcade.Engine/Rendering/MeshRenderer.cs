using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// The built-in shapes, all centred on the object's origin at scale 1: a cube of side 1, a sphere of diameter 1,
/// a cylinder and a cone of diameter 1 and height 1 (the cone's tip up), a capsule of diameter 1 and height 2,
/// and a plane of 1 × 1 lying in XZ and facing +Y. Scale the object to size them.
/// </summary>
public enum Primitive { Cube, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Draws one primitive with the object's world transform, in a colour and optionally a picture.
/// Plain data: the desktop program draws it; the engine only keeps the list of live renderers.
/// </summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public Primitive Primitive { get; set; } = Primitive.Cube;
    /// <summary>Tint; with a picture it multiplies the picture. Alpha below 1 draws it see-through.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Unlit: drawn in its own colour whatever the light (glows, markers, effects).</summary>
    public bool Emissive { get; set; }
    /// <summary>
    /// Multiplies the colour's alpha without touching <see cref="Color"/>, for whoever fades the object for the view
    /// (an <see cref="Occluder"/> in the camera's way); 0 is not drawn at all.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The alpha it is drawn with.</summary>
    public float DrawnAlpha => Color.A * Opacity;

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>Half the size of the primitive's box at scale 1, for culling and picking.</summary>
    public static Vector3 HalfExtents(Primitive primitive) => primitive switch
    {
        Primitive.Capsule => new Vector3(0.5f, 1f, 0.5f),
        Primitive.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Radius of a sphere around the world position that holds the drawn shape.</summary>
    public float BoundingRadius
    {
        get
        {
            var s = Transform.LossyScale * HalfExtents(Primitive);
            return s.Length();
        }
    }

    protected internal override void OnEnable() => Host?.Rendering.RendererList.Add(this);
    protected internal override void OnDisable() => Host?.Rendering.RendererList.Remove(this);
}
