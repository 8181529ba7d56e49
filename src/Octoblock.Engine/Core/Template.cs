using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// An authored object that the game copies at run time. Copying calls the function that builds the
/// object tree with its authored values; creation callbacks run once the whole tree exists.
/// </summary>
public class Template
{
    readonly Func<Transform?, GameObject> _build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> at a world position and z rotation.</summary>
    public GameObject Instantiate(Transform? parent, Vector3 position, float rotation = 0f)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        using (runtime.BeginBuild())
        {
            var go = _build(parent);
            if (go.Transform.Parent != parent)
                go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
    }

    public GameObject Instantiate(Vector3 position, float rotation = 0f) => Instantiate(null, position, rotation);

    public override string ToString() => Name;
}

/// <summary>A template whose root carries the component <typeparamref name="T"/>.</summary>
public class Template<T> : Template where T : Component
{
    public Template(string name, Func<Transform?, GameObject> build) : base(name, build) { }

    public new T Instantiate(Transform? parent, Vector3 position, float rotation = 0f) =>
        base.Instantiate(parent, position, rotation).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    public new T Instantiate(Vector3 position, float rotation = 0f) => Instantiate(null, position, rotation);
}
