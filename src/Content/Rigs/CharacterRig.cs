using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Rigs;

/// <summary>
/// The named parts of a built rig, on its root object: the bones the character's modules reach for, the face's
/// blendshape set, the socket points and every visible part.
/// </summary>
public sealed class CharacterRig : Component
{
    private readonly Dictionary<string, Transform> _sockets = new(StringComparer.Ordinal);
    private readonly List<RigPartVisual> _parts = new();
    private readonly Dictionary<SkinnedMeshRenderer, List<RigPartVisual>> _skinParts = new();
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedMeshRenderer[]> _levels = new();

    public RigKind Kind { get; internal set; }

    public Animator Animator { get; internal set; } = null!;

    /// <summary>The head bone (the eyes' and the face's parent).</summary>
    public Transform? Head { get; internal set; }

    public Transform? Jaw { get; internal set; }

    public Transform? LeftEye { get; internal set; }

    public Transform? RightEye { get; internal set; }

    public Transform? LeftHand { get; internal set; }

    public Transform? RightHand { get; internal set; }

    public Transform? LeftFoot { get; internal set; }

    public Transform? RightFoot { get; internal set; }

    /// <summary>The bone whose local x and y carry the left and right foot plant curves.</summary>
    public Transform? Locomotion { get; internal set; }

    /// <summary>The head mesh's blendshapes (named as <see cref="FaceShapes.Names"/>).</summary>
    public BlendShapeSet Face { get; internal set; } = null!;

    public FaceRig FaceRig { get; internal set; } = null!;

    /// <summary>Draws the head's parts (the head bone and below, eye whites aside); shares its object with <see cref="Face"/>.</summary>
    public SkinnedMeshRenderer? HeadRenderer { get; internal set; }

    /// <summary>Draws every other part.</summary>
    public SkinnedMeshRenderer? BodyRenderer { get; internal set; }

    public MeshRenderer? LeftEyeRenderer { get; internal set; }

    public MeshRenderer? RightEyeRenderer { get; internal set; }

    /// <summary>The colour of the rig's bare skin: its parts take the skin material's colour (the per-spawn tint); null when none is tinted.</summary>
    public Color? SkinTone { get; internal set; }

    /// <summary>How the skinned meshes' "Fat" and "Kach" blend shapes widen which parts; empty for rigs without builds.</summary>
    public IReadOnlyList<BuildShape> Builds { get; internal set; } = [];

    public IReadOnlyDictionary<string, Transform> Sockets => _sockets;

    /// <summary>The parts welded into a skinned renderer of the rig, in the order of their paint atlas cells.</summary>
    public IReadOnlyList<RigPartVisual> SkinPartsOf(SkinnedMeshRenderer renderer) => _skinParts.TryGetValue(renderer, out var list) ? list : [];

    /// <summary>The levels of detail of the rig's head and body (level 0 the head and body renderers).</summary>
    public LodGroup? LodGroup { get; internal set; }

    /// <summary>A skinned renderer of the rig and its lower levels of detail, finest first.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> LevelsOf(SkinnedMeshRenderer renderer) => _levels.TryGetValue(renderer, out var levels) ? levels : [renderer];

    internal void SetLevels(SkinnedMeshRenderer renderer, SkinnedMeshRenderer[] levels) => _levels[renderer] = levels;

    internal void SetSkinParts(SkinnedMeshRenderer renderer, List<RigPartVisual> parts) => _skinParts[renderer] = parts;

    public IReadOnlyList<RigPartVisual> Parts => _parts;

    /// <summary>The socket point of this name, or null.</summary>
    public Transform? GetSocket(string name) => _sockets.TryGetValue(name, out var socket) ? socket : null;

    internal void AddSocket(string name, Transform point) => _sockets[name] = point;

    internal void AddPart(RigPartVisual part) => _parts.Add(part);
}
