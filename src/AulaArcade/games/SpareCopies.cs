using AulaArcade.Engine;

namespace AulaArcade.Games;

/// <summary>
/// Copies of interface templates put back after use, kept by template for the next use: labels that fly and go,
/// one every few frames. They stay in their panel at their anchored place, where the scene's pool would shelve
/// them in the world.
/// </summary>
internal sealed class SpareCopies
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _byTemplate = new(ReferenceEqualityComparer.Instance);

    /// <summary>Switches the copy off and keeps it for the template's next use.</summary>
    public void PutBack(GameObject template, GameObject copy)
    {
        copy.SetActive(false);
        if (!_byTemplate.TryGetValue(template, out var spare)) _byTemplate[template] = spare = new Stack<GameObject>();
        spare.Push(copy);
    }

    /// <summary>
    /// A kept copy of the template (still under <paramref name="parent"/> when one is given), drawn over its siblings
    /// as a new copy would be; null when none is left.
    /// </summary>
    public GameObject? Take(GameObject template, Transform? parent = null)
    {
        if (!_byTemplate.TryGetValue(template, out var spare)) return null;
        while (spare.Count > 0)
        {
            var kept = spare.Pop();
            if (kept.IsDestroyed || (parent != null && kept.Transform.Parent != parent)) continue;
            kept.Transform.SetAsLastSibling();
            return kept;
        }
        return null;
    }
}
