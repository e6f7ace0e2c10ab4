namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// The 32 named object layers. Names are global to the process: the game defines its own once at
/// start-up, and defining the same name at the same index again is harmless.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static readonly object gate = new();
    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[UI] = "UI";
        return n;
    }

    static bool IsBuiltIn(int index) => index is Default or IgnoreRaycast or UI;

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>Names a free layer. Renaming a named layer or reusing a name elsewhere is a mistake and throws.</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(index), "layers are 0 to 31");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (gate)
        {
            if (names[index] == name) return;
            if (IsBuiltIn(index)) throw new InvalidOperationException($"layer {index} is the built-in \"{names[index]}\"");
            if (names[index].Length > 0) throw new InvalidOperationException($"layer {index} is already \"{names[index]}\", not \"{name}\"");
            int existing = NameToLayer(name);
            if (existing >= 0) throw new InvalidOperationException($"\"{name}\" is already layer {existing}");
            names[index] = name;
        }
    }
}

/// <summary>A set of layers as bits, for filtering ray casts and queries.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);
    /// <summary>Every layer but "Ignore Raycast": what ray casts use when no mask is given.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << Layers.IgnoreRaycast));

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of named layers; an unknown name throws, since a typo would silently mask everything out.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int value = 0;
        foreach (var name in names)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"no layer is named \"{name}\"", nameof(names));
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public static LayerMask FromLayers(params int[] layers)
    {
        int value = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layers), "layers are 0 to 31");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => "0x" + Value.ToString("X8");
}
