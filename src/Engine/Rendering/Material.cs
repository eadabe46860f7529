using Engine.Core;

namespace Engine.Rendering;

/// <summary>One named colour of a material, as a scene file writes it: <c>{name: _TintColor, value: "#ffffff80"}</c>.</summary>
public struct MaterialColor
{
    public string name;
    public Color4 value;

    public MaterialColor(string name, Color4 value)
    {
        this.name = name;
        this.value = value;
    }
}

/// <summary>
/// How a renderer tints what it draws: named colour properties that code reads and changes while
/// the game runs (a fading effect lowers the alpha of its "_TintColor"). Each renderer owns its
/// materials; a spawned copy gets copies of them.
/// </summary>
public sealed class Material
{
    /// <summary>The colour a particle renderer multiplies its particles by.</summary>
    public const string TintColor = "_TintColor";

    public List<MaterialColor> colors = new();

    public Material() { }

    public Material(Material other) => colors = new List<MaterialColor>(other.colors);

    public bool HasColor(string name) => IndexOf(name) >= 0;

    /// <summary>The colour property <paramref name="name"/>; white (a tint that changes nothing) when the material has none.</summary>
    public Color4 GetColor(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? colors[i].value : Color4.White;
    }

    /// <summary>Sets the colour property <paramref name="name"/>, adding it when the material has none.</summary>
    public void SetColor(string name, Color4 value)
    {
        var i = IndexOf(name);
        if (i >= 0) colors[i] = new MaterialColor(name, value);
        else colors.Add(new MaterialColor(name, value));
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < colors.Count; i++)
        {
            if (string.Equals(colors[i].name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
