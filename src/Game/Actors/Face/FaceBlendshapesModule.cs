using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The mixer of the face: every writer (eyes, emotions, driver transforms, bruises) sets its own value for a
/// blendshape under its own influencer id; the head shows the largest, damped by the authored subtraction rules.
/// </summary>
public class FaceBlendshapesModule : ActorModule
{
    public BlendshapeSubstract[] _blendshapeSubracts = Array.Empty<BlendshapeSubstract>();

    private Dictionary<FaceBlendshapes, int>? _blendshapeIDs;
    private Dictionary<FaceBlendshapes, InfluenceData>? _blendshapes;
    private Dictionary<FaceBlendshapes, List<BlendshapeSubstract>>? _blendshapeSubractsDict;
    private BlendShapeSet? _headShapes;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    /// <summary>Stores the influencer's value and writes the mixed value to the head; shapes the head lacks are ignored.</summary>
    public void SetBlendshapeValue(FaceBlendshapes blendshape, float value, int influencer)
    {
        var index = GetBlendshapeID(blendshape);
        if (index < 0 || !_blendshapes!.TryGetValue(blendshape, out var data))
        {
            return;
        }

        data[influencer] = value;
        var mixed = data.MaxValue;
        if (_blendshapeSubractsDict!.TryGetValue(blendshape, out var rules))
        {
            foreach (var rule in rules)
            {
                mixed *= (rule.Multiplier - 1f) * Mathx.Clamp01(GetBlendshapeMaxValue(rule.Subtrahend)) + 1f;
            }
        }

        WriteWeight(index, mixed * 100f);
    }

    /// <summary>That influencer's stored value; 0 for a shape the head lacks or an influencer that never wrote.</summary>
    public float GetBlendshapeValue(FaceBlendshapes blendshape, int influencer)
    {
        EnsureSetup();
        return _blendshapes!.TryGetValue(blendshape, out var data) && data.TryGetValue(influencer, out var value) ? value : 0f;
    }

    /// <summary>The largest stored value of the shape, 0 without influencers.</summary>
    public float GetBlendshapeMaxValue(FaceBlendshapes blendshape)
    {
        EnsureSetup();
        return _blendshapes!.TryGetValue(blendshape, out var data) ? data.MaxValue : 0f;
    }

    /// <summary>The head's index of the shape; -1 for <see cref="FaceBlendshapes.None"/> or a shape the head lacks.</summary>
    public int GetBlendshapeID(FaceBlendshapes blendshape)
    {
        EnsureSetup();
        return blendshape != FaceBlendshapes.None && _blendshapeIDs!.TryGetValue(blendshape, out var index) ? index : -1;
    }

    private void WriteWeight(int index, float weight)
    {
        if (_headShapes != null)
        {
            _headShapes.SetBlendShapeWeight(index, weight);
        }
        else
        {
            _bodyReferences.HeadRenderer?.SetBlendShapeWeight(index, weight);
        }
    }

    // Built on first use: the head's shapes that name a face blendshape, then the damping rules per damped shape.
    private void EnsureSetup()
    {
        if (_blendshapeIDs != null)
        {
            return;
        }

        _blendshapeIDs = new Dictionary<FaceBlendshapes, int>();
        _blendshapes = new Dictionary<FaceBlendshapes, InfluenceData>();
        _blendshapeSubractsDict = new Dictionary<FaceBlendshapes, List<BlendshapeSubstract>>();
        var head = _bodyReferences.HeadRenderer;
        _headShapes = head?.GetComponent<BlendShapeSet>();
        var names = HeadShapeNames(head);
        var warned = false;
        for (var i = 0; i < names.Count; i++)
        {
            if (!Enum.TryParse<FaceBlendshapes>(names[i], ignoreCase: false, out var value) || value == FaceBlendshapes.None
                || value.ToString() != names[i])
            {
                continue;
            }

            if (!_blendshapeIDs.TryAdd(value, i))
            {
                if (!warned)
                {
                    Log.Warning($"[FaceBlendshapesModule] {Name}: the head names {names[i]} twice; the first is used.");
                    warned = true;
                }

                continue;
            }

            _blendshapes[value] = new InfluenceData();
        }

        foreach (var rule in _blendshapeSubracts)
        {
            foreach (var minuend in rule.Minuend.GetSetBitIndices())
            {
                var key = (FaceBlendshapes)minuend;
                if (!_blendshapeSubractsDict.TryGetValue(key, out var list))
                {
                    _blendshapeSubractsDict[key] = list = new List<BlendshapeSubstract>();
                }

                list.Add(rule);
            }
        }
    }

    private IReadOnlyList<string> HeadShapeNames(SkinnedMeshRenderer? head)
    {
        var names = new List<string>();
        if (_headShapes != null)
        {
            for (var i = 0; i < _headShapes.BlendShapeCount; i++)
            {
                names.Add(_headShapes.GetBlendShapeName(i));
            }
        }
        else if (head?.SharedMesh is { } mesh)
        {
            for (var i = 0; i < mesh.BlendShapeCount; i++)
            {
                names.Add(mesh.GetBlendShapeName(i));
            }
        }

        return names;
    }

    /// <summary>Every influencer's value of one blendshape, with the values also kept sorted so the largest reads at once.</summary>
    public sealed class InfluenceData
    {
        private readonly Dictionary<int, float> _influencers = new();
        private readonly List<float> _sortedValues = new();

        public float MaxValue => _sortedValues.Count == 0 ? 0f : _sortedValues[^1];

        public int Count => _influencers.Count;

        public float this[int influencer]
        {
            get => _influencers[influencer];
            set
            {
                var old = _influencers.TryGetValue(influencer, out var stored) ? stored : -1f;
                _influencers[influencer] = value;
                if (old >= 0f)
                {
                    var at = _sortedValues.BinarySearch(old);
                    if (at >= 0)
                    {
                        _sortedValues.RemoveAt(at);
                    }
                }

                var insert = _sortedValues.BinarySearch(value);
                _sortedValues.Insert(insert < 0 ? ~insert : insert, value);
            }
        }

        public bool TryAdd(int influencer, float value)
        {
            if (_influencers.ContainsKey(influencer))
            {
                return false;
            }

            this[influencer] = value;
            return true;
        }

        public bool TryGetValue(int influencer, out float value) => _influencers.TryGetValue(influencer, out value);
    }

    /// <summary>A damping rule: the subtrahend at full strength multiplies each minuend by <see cref="Multiplier"/>.</summary>
    public sealed class BlendshapeSubstract
    {
        public BitFlags Minuend;
        public FaceBlendshapes Subtrahend;
        public float Multiplier = 1f;
    }
}
