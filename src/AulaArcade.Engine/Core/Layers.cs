namespace AulaArcade.Engine;

/// <summary>Named physics layers (0..31) shared by the whole program; masks select layers for queries.</summary>
public static class Layers
{
    // The names live apart: a mask test (every physics query) then never sets them up, and the first query of
    // play allocates nothing.
    private static class Table
    {
        public static readonly string?[] Names = Defaults();

        private static string?[] Defaults()
        {
            var names = new string?[32];
            names[0] = "Default";
            names[1] = "TransparentFX";
            names[2] = "Ignore Raycast";
            names[4] = "Water";
            names[5] = "UI";
            return names;
        }
    }

    private static string?[] Names => Table.Names;

    public const int AllLayers = ~0;

    /// <summary>Gives a name to a layer index; the game does this once at start.</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        lock (Names) Names[index] = name;
    }

    /// <summary>Index of a layer by name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int index) => index is >= 0 and <= 31 ? Names[index] ?? "" : "";

    /// <summary>A mask holding the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
