using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>One visible part of the runner (its body, bag, cap, hair…): every shape under it is shown or hidden together.</summary>
public class BodyPartRenderer : Component
{
    private MeshRenderer[]? _shapes;
    private bool _shown = true;

    public bool Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            foreach (var r in FindShapes())
                if (!r.IsDestroyed) r.Enabled = value;
        }
    }

    /// <summary>The part's shapes, found once (the runner finds them when it starts: the first blink comes in play).</summary>
    public MeshRenderer[] FindShapes() => _shapes ??= GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
}
