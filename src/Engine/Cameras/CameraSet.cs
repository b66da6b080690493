namespace Kelvaron.Engine;

/// <summary>The enabled cameras of one host, and the main camera worked out once per change.</summary>
public sealed class CameraSet
{
    private readonly List<Camera> _enabled = new();
    private Camera? _main;
    private bool _dirty;

    public IReadOnlyList<Camera> Enabled => _enabled;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth (the first of equal depths).</summary>
    public Camera? Main
    {
        get
        {
            if (!_dirty) return _main;
            _dirty = false;
            _main = null;
            foreach (var c in _enabled)
            {
                if (c.GameObject.CompareTag("MainCamera") && (_main is null || c.Depth < _main.Depth)) _main = c;
            }
            return _main;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_enabled.Contains(camera)) _enabled.Add(camera);
        _dirty = true;
    }

    internal void Remove(Camera camera)
    {
        _enabled.Remove(camera);
        _dirty = true;
    }

    /// <summary>A camera's depth or an object's tag changed.</summary>
    internal void Changed() => _dirty = true;
}
