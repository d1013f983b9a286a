using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Actors;

/// <summary>
/// The looks kit of a human character: its own material copies per renderer, the paint atlas of its parts with the
/// Hair, Bruises and Shit layers, the bruise brush with its marks and swellings, build, skin, earrings, old face,
/// iris colour and hair, and the helpers that keep its boxes and lower details right.
/// </summary>
public static class ActorLooks
{
    public const int LayerResolution = 512;
    public const int HairMaskResolution = 128;

    public static readonly Color[] SkinColors =
    {
        new(0.98f, 0.87f, 0.78f), new(0.93f, 0.76f, 0.62f), new(0.86f, 0.7f, 0.58f), new(0.68f, 0.5f, 0.38f), new(0.5f, 0.35f, 0.26f), new(0.36f, 0.25f, 0.19f),
    };

    public static readonly Color[] IrisColors =
    {
        new(0.25f, 0.4f, 0.65f), new(0.35f, 0.22f, 0.1f), new(0.2f, 0.5f, 0.3f), new(0.45f, 0.45f, 0.5f), new(0.15f, 0.1f, 0.05f),
    };

    public static readonly Color[] HairColors =
    {
        new(0.1f, 0.07f, 0.05f), new(0.3f, 0.2f, 0.12f), new(0.55f, 0.38f, 0.2f), new(0.85f, 0.7f, 0.4f), new(0.6f, 0.2f, 0.08f), new(0.15f, 0.15f, 0.18f),
    };

    /// <summary>Fresh bruises are purple, old ones yellow-green (the green channel is set to 1 when painted).</summary>
    public static BruisesData Bruises() => new()
    {
        _colors = new[] { new Color(0.5f, 1f, 0.85f), new Color(0.45f, 1f, 0.7f), new Color(0.7f, 1f, 0.2f) },
        _size = new Vector2(0.03f, 0.06f),
        _count = (2, 5),
        _maxOffset = 0.05f,
    };

    public static void Add(SceneObject root, CharacterRig rig, BodyReferencesModule references, bool variedLooks)
    {
        var head = rig.HeadRenderer!;
        var body = rig.BodyRenderer!;
        var skin = RigRenderers.MaterialFor(rig.SkinTone ?? HumanLook.Visitor.Skin);
        var hair = new Material(Shader.Toon, "Hair") { Color = Color.White };
        hair.EnableKeyword("_HAIR");

        // The head's hair and brows are drawn by the hair material (its own sub-mesh, cut out by the hair layer);
        // with varied looks the eye whites draw the iris in this life's colour, so the iris parts are left out.
        RigRenderers.Skin(rig, head, part => part.SceneObject.Name switch
        {
            "Hair" or "LeftBrow" or "RightBrow" => 1,
            "LeftIris" or "RightIris" when variedLooks => -1,
            _ => 0,
        }, [skin, hair]);
        RigRenderers.Skin(rig, body, _ => 0, [skin]);
        // Every level of detail draws with this character's copies of the level-0 materials.
        root.AddComponent<LODInstantiateMaterials>()._lodGroup = rig.LodGroup;

        var container = root.AddComponent<ActorPaintableContainerModule>();
        var hairLayer = Layer(head.SceneObject, ActorPaintableCategory.Hair, "_Mask1", Color.White, Color.White);

        // The hair's coverage is measured while it is painted, so a clipper sees it fall as it cuts.
        hairLayer._continuousTracker = true;
        var bruiseLayer = Layer(body.SceneObject, ActorPaintableCategory.Bruises, "_Mask1", Color.Clear, Color.Clear);
        var faceBruiseLayer = Layer(head.SceneObject, ActorPaintableCategory.Bruises, "_Mask2", Color.Clear, Color.Clear);
        var shitLayer = Layer(body.SceneObject, ActorPaintableCategory.Shit, "_Mask2", Color.Clear, Color.Clear);
        shitLayer._colourLayer = true;
        container._paintables.AddRange(new[] { hairLayer, bruiseLayer, faceBruiseLayer, shitLayer });

        var brush = root.Scene!.CreateObject("BruisesBrush", root.Transform).AddComponent<ActorPainter>();
        brush._category = ActorPaintableCategory.Bruises;
        brush.brushHardness = 0.4f;
        brush.brushSegments = 3;
        var bruises = root.AddComponent<BruisesModule>();
        bruises._bruisesBrush = brush;
        bruises._bruisesData = Bruises();
        AddSwellings(root, rig, bruises);

        // Droppings that hit the body leave stains in the stain layer.
        var stainBrush = root.Scene.CreateObject("StainBrush", root.Transform).AddComponent<ActorPainter>();
        stainBrush._category = ActorPaintableCategory.Shit;
        stainBrush.brushHardness = 0.6f;
        stainBrush.brushSegments = 3;
        var stains = root.AddComponent<SkinShitModule>();
        stains._brush = stainBrush;
        stains._shitTypes = Zoo.Content.Items.CreatureItems.StainTypes();

        root.AddComponent<UpdateSkinnedBounds>();
        root.AddComponent<LODBlendshapesShadowing>();
        if (!variedLooks)
        {
            return;
        }

        var shape = root.AddComponent<SkinShapeModule>();
        shape._socket = references._maskSocket;
        shape._boneOffsets = BoneOffsets(rig);
        root.AddComponent<SkinMeshModule>()._skinMeshDatas = BodySets(rig);
        root.AddComponent<SkinColorModule>()._skinColorData = new SkinColorData { _colors = SkinColors };
        AddEarrings(root, rig);
        var old = root.AddComponent<SkinOldmanModule>();
        old._oldFaceMaterial = OldFace();
        root.AddComponent<EyesColorModule>().eyesColorData = new EyesColorData { _colors = IrisColors };
        var hairModule = root.AddComponent<HairModule>();
        hairModule._paintable = hairLayer;
        hairModule._hairData = HairPacks(rig, head);

        // The hair's capsule stands on the skull; the hair lags a few centimetres behind quick moves of the head.
        var grow = head.SceneObject.AddComponent<HairGrowRotation>();
        grow._animator = rig.Animator;
        grow._renderer = head;
        grow._offset = new Vector3(0f, 0.05f, 0f);
        grow._height = 0.2f;
        grow._radius = 0.12f;
        grow._useFakePhysic = true;
        grow._shakeMultiplier = 0.03f;
        grow._shakeLerpSpeed = 6f;
        hairModule._hairGrowRotation = grow;
        rig.Head!.SceneObject.AddComponent<HairClampController>();
    }

    /// <summary>The atlas cell (origin, size) of the part drawn from <paramref name="partName"/>, or null.</summary>
    public static (Vector2 Origin, float Size)? CellOf(CharacterRig rig, SkinnedMeshRenderer renderer, string partName)
    {
        var parts = rig.SkinPartsOf(renderer);
        var cells = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, parts.Count)));
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].SceneObject.Name == partName)
            {
                var size = 1f / cells;
                return (new Vector2(i % cells * size, i / cells * size), size);
            }
        }

        return null;
    }

    private static ActorPaintable Layer(SceneObject on, ActorPaintableCategory category, string textureName, Color clear, Color mask)
    {
        var layer = on.AddComponent<ActorPaintable>();
        layer._category = category;
        layer._textureName = textureName;
        layer._defaultColor = clear;
        layer._resolution = LayerResolution;

        // The canvas and its copy are made with the character (a pooled one at the pool's fill, in the load), not
        // at its first arrival, where 2 MB a layer would be a hitch.
        layer.createTextureOnAwake = true;
        layer._compareTexture = mask == Color.White ? WhiteMask.Value : mask == Color.Clear ? ClearMask.Value : SolidMask(mask);
        return layer;
    }

    // A layer's mask is one colour and is only ever read (by its comparer, one byte a pixel), so one per colour
    // serves every character of the process; making 4 MB of them per character made every zoo load pay for it.
    private static readonly Lazy<Texture2D> WhiteMask = new(() => SolidMask(Color.White));
    private static readonly Lazy<Texture2D> ClearMask = new(() => SolidMask(Color.Clear));

    private static Texture2D SolidMask(Color color)
    {
        var mask = new Texture2D(LayerResolution, LayerResolution, TextureFormat.R8, "Paint layer mask " + color);
        mask.Fill(color);
        mask.Apply();
        return mask;
    }

    /// <summary>Blows to the face that swell it fully: each one shows (a quarter of the swelling).</summary>
    public const int HitsToFullSwelling = 4;

    // Cheeks, eyes and lips swell under head blows; the nose and the cheek bones grow and twist.
    private static void AddSwellings(SceneObject root, CharacterRig rig, BruisesModule bruises)
    {
        var headBone = rig.Head!;
        BruiseShape Shape(FaceBlendshapes blendshape, Vector3 local)
        {
            var point = root.Scene!.CreateObject(blendshape + "Swelling", headBone);
            point.Transform.LocalPosition = local;
            return new BruiseShape { _blendshape = blendshape, _point = point.Transform, _distance = 0.1f, _hitsToGrow = HitsToFullSwelling };
        }

        bruises._bruiseShapes = new[]
        {
            Shape(FaceBlendshapes.LeftCheek, new Vector3(-0.06f, 0.05f, 0.09f)), Shape(FaceBlendshapes.RightCheek, new Vector3(0.06f, 0.05f, 0.09f)),
            Shape(FaceBlendshapes.HurtLeftEye, new Vector3(-0.035f, 0.1f, 0.09f)), Shape(FaceBlendshapes.HurtRightEye, new Vector3(0.035f, 0.1f, 0.09f)),
            Shape(FaceBlendshapes.LipsLeft, new Vector3(-0.02f, 0.02f, 0.1f)), Shape(FaceBlendshapes.LipsRight, new Vector3(0.02f, 0.02f, 0.1f)),
        };
        var bones = new List<BruiseBone>();
        foreach (var name in new[] { "Nose", "LeftCheek", "RightCheek" })
        {
            var part = rig.Parts.FirstOrDefault(p => p.SceneObject.Name == name);
            if (part != null)
            {
                // The swelling scales and twists a pivot around the part: the face rig poses the cheeks themselves
                // (they puff with smiles and the cheek shapes), and the two must not overwrite each other.
                var pivot = root.Scene!.CreateObject(name + "Swelling", part.Transform.Parent);
                pivot.Transform.SetPositionAndRotation(part.Transform.Position, part.Transform.Rotation);
                part.Transform.SetParent(pivot.Transform, true);
                bones.Add(new BruiseBone
                {
                    _bone = pivot.AddComponent<AnimatorForceTransformKey>(), _distance = 0.12f, _scaleRange = 1.5f, _rotationRange = 20f,
                    _hitsToGrow = HitsToFullSwelling,
                });
            }
        }

        bruises._bruiseBones = bones.ToArray();
    }

    // The body mesh sets a spawn draws from: as built, summer (short sleeves and shorts: bare arms and shins) and
    // long sleeves (the shirt down to the wrists).
    private static SkinMeshData[] BodySets(CharacterRig rig)
    {
        var skin = rig.SkinTone ?? HumanLook.Visitor.Skin;
        var shirt = rig.Parts.FirstOrDefault(p => p.SceneObject.Name == "LeftSleeve")?.Color ?? skin;
        return RigRenderers.MeshSets(rig, _ => 0,
            null,
            part => part.SceneObject.Name is "LeftSleeve" or "RightSleeve" or "LeftShin" or "RightShin" ? skin : part.Color,
            part => part.SceneObject.Name is "LeftForearm" or "RightForearm" ? shirt : part.Color);
    }

    // Heavier builds carry their arms farther from the body.
    private static TransformLocalOffset[] BoneOffsets(CharacterRig rig)
    {
        var left = rig.Animator.GetBoneTransform(Zoo.Engine.Animation.HumanBone.LeftUpperArm);
        var right = rig.Animator.GetBoneTransform(Zoo.Engine.Animation.HumanBone.RightUpperArm);
        return new[]
        {
            new TransformLocalOffset { Transform = left, FatOffset = new Vector3(0f, 0f, -9f), MuscleOffset = new Vector3(0f, 0f, -6f) },
            new TransformLocalOffset { Transform = right, FatOffset = new Vector3(0f, 0f, 9f), MuscleOffset = new Vector3(0f, 0f, 6f) },
        }.Where(o => o.Transform != null).ToArray();
    }

    private static void AddEarrings(SceneObject root, CharacterRig rig)
    {
        var earrings = root.AddComponent<SkinEarringsModule>();
        earrings._chance = 3;
        var gold = Material.Toon(new Color(0.95f, 0.78f, 0.25f), "Gold Earring");
        var silver = Material.Toon(new Color(0.8f, 0.82f, 0.86f), "Silver Earring");
        earrings._earrings = new[]
        {
            new EarringModel { Mesh = Scaled(PrimitiveMeshes.Get(PrimitiveType.Sphere), new Vector3(0.014f)), Materials = { gold } },
            new EarringModel { Mesh = Scaled(PrimitiveMeshes.Get(PrimitiveType.Capsule), new Vector3(0.008f, 0.014f, 0.008f)), Materials = { silver } },
        };
        var points = new List<EarringPoint>();
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            var point = root.Scene!.CreateObject("Earring", rig.Head!);
            point.Transform.LocalPosition = new Vector3(x, 0.065f, 0f);
            var filter = point.AddComponent<MeshFilter>();
            var renderer = point.AddComponent<MeshRenderer>();
            renderer.Enabled = false;
            points.Add(new EarringPoint { MeshFilter = filter, MeshRenderer = renderer });
        }

        earrings._earringsPoints = points.ToArray();
    }

    private static Mesh Scaled(Mesh source, Vector3 scale)
    {
        var mesh = source.Clone(source.Name + " earring");
        mesh.Vertices = mesh.Vertices.Select(v => v * scale).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The old face: a pale, lined skin texture.</summary>
    private static Material OldFace()
    {
        var texture = new Texture2D(32, 32, TextureFormat.RGBA32, "Old Face");
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var line = y % 6 == 0 || (x + y) % 11 == 0;
                texture.SetPixel(x, y, line ? new Color(0.72f, 0.66f, 0.62f) : new Color(0.93f, 0.9f, 0.88f));
            }
        }

        texture.Apply();
        var material = new Material(Shader.Toon, "Old Face");
        material.SetTexture(SkinOldmanModule.BASE_MAP, texture);
        return material;
    }

    /// <summary>
    /// The hair styles in the hair part's atlas cell: short (the crown only), long or tied (all of it, tied with a
    /// bare band), and now and then bald patches; hair colours from dark to blond and red.
    /// </summary>
    private static HairData HairPacks(CharacterRig rig, SkinnedMeshRenderer head)
    {
        var cell = CellOf(rig, head, "Hair");
        Texture2D Mask(string name, Func<float, float, bool> bare)
        {
            var t = new Texture2D(HairMaskResolution, HairMaskResolution, TextureFormat.R8, name);
            for (var y = 0; y < HairMaskResolution; y++)
            {
                for (var x = 0; x < HairMaskResolution; x++)
                {
                    var u = (x + 0.5f) / HairMaskResolution;
                    var v = (y + 0.5f) / HairMaskResolution;
                    var inCell = cell is { } c && u >= c.Origin.X && u < c.Origin.X + c.Size && v >= c.Origin.Y && v < c.Origin.Y + c.Size;
                    var local = cell is { } cc ? new Vector2((u - cc.Origin.X) / cc.Size, (v - cc.Origin.Y) / cc.Size) : Vector2.Zero;
                    t.SetPixel(x, y, inCell && bare(local.X, local.Y) ? Color.Black : Color.White);
                }
            }

            t.Apply();
            return t;
        }

        var blit = new Material(Shader.Find(HairBlit.BlitShader), "Hair Blit");
        return new HairData
        {
            _colors = HairColors,
            _blitMaterial = blit,
            _hairPacks = new[]
            {
                new HairPack { _hairs = new Texture2D?[] { Mask("Short", (_, v) => v > 0.62f), Mask("Long", (_, _) => false), Mask("Tied", (_, v) => v is > 0.45f and < 0.52f) } },
                new HairPack { _hairs = new Texture2D?[] { null, null, Mask("Bald Patches", (u, v) => MathF.Abs(u - 0.3f) < 0.08f && MathF.Abs(v - 0.3f) < 0.12f) } },
            },
        };
    }
}
