/*
 * Keeps per-type lists of components and uses them to draw the frame and drive audio.
 * OnComponentAdded calls RegisterSpecial to fill the lists, and CompactRenderers drops entries
 * whose object was destroyed, after a destroy pass or a reload. Disabled components stay listed,
 * so Render filters them out every frame. Step reaches UpdateAudio, and Render comes after Step,
 * gathering, sorting and drawing before the UI goes on top.
 */
namespace Octoblock.Engine;

public sealed partial class Runtime
{
    readonly List<Renderer> _renderers = [];
    Renderer[] _drawList = new Renderer[256];
    int _rendererSequence;
    readonly List<BoxCollider> _colliders = [];
    readonly List<AudioSource> _audioSources = [];
    // A cached delegate: sorting through an IComparer would allocate one every frame.
    static readonly Comparison<Renderer> DrawOrder = CompareDrawOrder;

    internal List<BoxCollider> Colliders => _colliders;

    void RegisterSpecial(Component c)
    {
        switch (c)
        {
            case Renderer r:
                // Later renderers get higher numbers, which CompareDrawOrder uses to settle ties.
                r.Sequence = ++_rendererSequence;
                _renderers.Add(r);
                break;
            case BoxCollider b:
                _colliders.Add(b);
                break;
            case AudioSource a:
                _audioSources.Add(a);
                break;
            case UICanvas canvas:
                UI.Register(canvas);
                break;
        }
    }

    void CompactRenderers()
    {
        _renderers.RemoveAll(static r => r.GameObject.IsDestroyed);
        _colliders.RemoveAll(static b => b.GameObject.IsDestroyed);
        UI.Compact();
        // Runs backwards so that RemoveAt shifts only entries already visited; voices are stopped
        // before the list lets go of their source.
        for (var i = _audioSources.Count - 1; i >= 0; i--)
        {
            var a = _audioSources[i];
            if (!a.GameObject.IsDestroyed)
                continue;
            a.StopAllVoices();
            _audioSources.RemoveAt(i);
        }
    }

    void UpdateAudio(float realDt)
    {
        var dt = AdvancePauseFade(realDt);
        foreach (var a in _audioSources)
            a.Advance(dt);
        Audio.Update();
    }

    /// <summary>Number of sprites and texts drawn by the last <see cref="Render"/>.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Draws the world through the main camera (renderers by sorting order, ties by creation), then
    /// the UI canvases in screen space, so a camera shake never moves the UI.
    /// </summary>
    public void Render()
    {
        var target = Renderer;
        if (target is null)
            return;
        target.BeginFrame(ClearColor, Backdrop);
        var camera = Camera.main;
        var n = 0;
        if (camera is not null)
        {
            foreach (var r in _renderers)
            {
                if (!r.IsActiveAndEnabled)
                    continue;
                // Grows by doubling, 256 to 512, and keeps the larger array for later frames.
                if (n == _drawList.Length)
                    Array.Resize(ref _drawList, n * 2);
                _drawList[n++] = r;
            }
            // Sorts only the n filled slots; the null ones behind them would break the comparison.
            _drawList.AsSpan(0, n).Sort(DrawOrder);
            for (var i = 0; i < n; i++)
            {
                _drawList[i].Draw(target, camera);
                // Clearing the slot keeps the reused array from holding on to a destroyed
                // renderer.
                _drawList[i] = null!;
            }
        }
        // Without a main camera this is 0, yet the UI is still drawn.
        LastDrawCount = n;
        UI.Render(target);
        target.EndFrame();
    }

    static int CompareDrawOrder(Renderer a, Renderer b)
    {
        // Span sorting is not stable, so equal orders need the sequence: 5 draws before 9, leaving
        // 9 on top.
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
