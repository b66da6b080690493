namespace KV.Core.Effects;

/// <summary>
/// A flash that swells and fades over its life: from <see cref="startScale"/> to <see cref="endScale"/> of the size
/// it was made at, easing out, while its material's alpha falls to nothing, in <see cref="seconds"/>. It starts again
/// each time its object is shown (a pooled effect played once more).
/// </summary>
public sealed class FlashOverLife : Behaviour
{
    public float seconds = 0.35f;
    public float startScale = 0.55f;
    public float endScale = 1.3f;

    private bool _captured;
    private Vector3 _size;
    private float _alpha;
    private float _age;
    private MeshRenderer? _renderer;

    public float Age => _age;

    protected override void OnEnable()
    {
        if (!_captured)
        {
            _size = Transform.LocalScale;
            _renderer = GetComponent<MeshRenderer>();
            _alpha = _renderer?.SharedMaterial.Color.A ?? 1f;
            _captured = true;
        }
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        _age += EngineHost.Current?.Time.DeltaTime ?? 0f;
        Apply();
    }

    /// <summary>Show the flash as it is at <paramref name="age"/> seconds (the effect sheet's mid-life frame).</summary>
    public void ShowAt(float age)
    {
        if (!_captured) OnEnable();
        _age = age;
        Apply();
    }

    private void Apply()
    {
        float t = seconds <= 0f ? 1f : Math.Clamp(_age / seconds, 0f, 1f);
        float grow = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = _size * (startScale + (endScale - startScale) * grow);
        if (_renderer is not null)
        {
            var c = _renderer.SharedMaterial.Color;
            _renderer.SharedMaterial.Color = c with { A = _alpha * (1f - t * t) };
        }
    }
}
