using Engine.Audio;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.SceneFiles;

public enum ProbeMode { Idle, Cruise, Land }

/// <summary>A minimap-style value record (a tracked node and an icon name).</summary>
public sealed class ProbeTarget
{
    public Node? node;
    public string icon = "";
}

/// <summary>A struct value: a list of it has no list code made ahead of time.</summary>
public struct ProbeSpot
{
    public float x;
}

/// <summary>A component with one field of every kind a scene file can set.</summary>
public sealed class LoaderProbe : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public ProbeMode mode;
    public Vec2 size;
    public Vec3 offset;
    public Quat turn = Quat.Identity;
    public Color4 tint;
    public float[] steps = Array.Empty<float>();
    public List<int> ids = new();
    public SceneObject? other;
    public Node? anchor;
    public LoaderProbe? peer;
    public List<SceneObject> wheels = new();
    public SceneObject? template;
    public AudioClip? clip;
    public AudioClip? clip2;
    public UiEvent onPress = new();
    public List<ProbeTarget> targets = new();
    public int? optional;
    public Dictionary<string, int> lookup = new();
    public List<ProbeSpot> spots = new();

    public int Level { get; set; }

    /// <summary>
    /// Starts at -1, so a probe that was not created differs from one created with speed 0.
    /// </summary>
    [NonSerialized] public float speedAtCreate = -1f;
    [NonSerialized] public int created;
    [NonSerialized] public readonly List<string> calls = new();

    protected override void OnCreate()
    {
        created++;
        speedAtCreate = speed;
    }

    public void Ping() => calls.Add("ping");

    public void Say(string word) => calls.Add("say " + word);

    public void Pick(LoaderProbe who) => calls.Add("pick " + who.Name);
}
