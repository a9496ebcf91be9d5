using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// A directional light: parallel rays along the object's forward axis, so turning the object moves the shading.
/// The ambient colour lights what the rays do not reach.
/// </summary>
public sealed class Light : Component, IRegistered
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>The way the rays travel (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnable() => Host?.Rendering.LightList.Add(this);
    protected internal override void OnDisable() => Host?.Rendering.LightList.Remove(this);
}
