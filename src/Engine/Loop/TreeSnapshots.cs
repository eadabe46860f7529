using Engine.Core;

namespace Engine.Loop;

/// <summary>
/// Copies of an object's components or children to walk while callbacks change the originals (an
/// enable that adds a child). The copies are lists kept one per depth of the walk and reused, so
/// turning an effect on and off in flight allocates nothing once each depth has been used.
/// </summary>
internal sealed class TreeSnapshots<T>
{
    private readonly List<List<T>> _byDepth = new();
    private int _depth;

    public List<T> Take(ReadOnlyItems<T> items)
    {
        if (_depth == _byDepth.Count) _byDepth.Add(new List<T>(16));
        var copy = _byDepth[_depth++];
        for (var i = 0; i < items.Count; i++) copy.Add(items[i]);
        return copy;
    }

    /// <summary>Gives back the copy taken last.</summary>
    public void Give(List<T> copy)
    {
        copy.Clear();
        _depth--;
    }
}
