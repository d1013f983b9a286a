namespace Zoo.Engine.Rendering;

/// <summary>
/// Switches between levels of detail by the object's size on the main camera's screen: the first level whose
/// threshold the height reaches is shown and the others hidden; below the last threshold nothing is shown.
/// </summary>
public sealed class LodGroup : Component
{
    private Lod[] _lods = [];

    public int ForcedLod { get; private set; } = -1;

    /// <summary>The level shown after the last evaluation; -1 when all are hidden.</summary>
    public int CurrentLod { get; private set; } = -1;

    /// <summary>Multiplies the measured screen height (above 1 keeps detail longer).</summary>
    public float LodBias { get; set; } = 1f;

    public IReadOnlyList<Lod> Lods => _lods;

    public void SetLods(params Lod[] lods)
    {
        foreach (var lod in _lods)
        {
            foreach (var r in lod.Renderers)
            {
                r.HiddenByLod = false;
            }
        }

        _lods = lods.OrderByDescending(l => l.ScreenRelativeTransitionHeight).ToArray();
        CurrentLod = -2;
    }

    /// <summary>Shows one level whatever the distance; -1 returns to automatic selection.</summary>
    public void ForceLod(int index) => ForcedLod = index;

    /// <summary>The fraction of the screen's height the group covers for <paramref name="camera"/>.</summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        if (_lods.Length == 0 || _lods[0].Renderers.Length == 0)
        {
            return 0;
        }

        var b = _lods[0].Renderers[0].Bounds;
        foreach (var r in _lods[0].Renderers)
        {
            b.Encapsulate(r.Bounds);
        }

        var size = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
        if (camera.Orthographic)
        {
            return size / (2 * camera.OrthographicSize) * LodBias;
        }

        var distance = MathF.Max(1e-4f, System.Numerics.Vector3.Distance(camera.Transform.Position, b.Center));
        return size / (2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * LodBias;
    }

    internal void Evaluate(Camera? camera)
    {
        var pick = ForcedLod;
        if (pick < 0)
        {
            pick = -1;
            if (camera != null)
            {
                var h = ScreenRelativeHeight(camera);
                for (var i = 0; i < _lods.Length; i++)
                {
                    if (h >= _lods[i].ScreenRelativeTransitionHeight)
                    {
                        pick = i;
                        break;
                    }
                }
            }
            else
            {
                pick = 0;
            }
        }

        if (pick == CurrentLod)
        {
            return;
        }

        CurrentLod = pick;
        var shown = pick >= 0 && pick < _lods.Length ? _lods[pick].Renderers : [];
        foreach (var lod in _lods)
        {
            foreach (var r in lod.Renderers)
            {
                r.HiddenByLod = Array.IndexOf(shown, r) < 0;
            }
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Host).Remove(this);
        foreach (var lod in _lods)
        {
            foreach (var r in lod.Renderers)
            {
                r.HiddenByLod = false;
            }
        }

        CurrentLod = -2;
    }
}
