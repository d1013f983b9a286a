/*
 * Turns blows reported by the body and head hit receivers into visible damage, and undoes it on
 * request. OnStart subscribes to both receivers: a strong body blow starts a routine that dabs
 * paint marks over successive frames, a strong head blow raises the hit counts of the shapes and
 * bones near it. Those counts live on the shape and bone objects, and WriteShape and WriteBone
 * turn them into blendshape value, twist and scale. Heal lowers the same counts and paints over
 * the marks, while ResetBruises sets the counts to zero.
 */
using System.Collections;
using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Visible damage: strong body blows paint a few bruise marks (one per frame) into the bruise layer, strong head
/// blows swell the face shapes and bones near them; the heal paints the marks away and shrinks the swellings.
/// </summary>
public class BruisesModule : ActorModule
{
    public ActorPainter? _bruisesBrush;
    public BruisesData? _bruisesData;
    /// <summary>
    /// Least impulse length that counts; a blow of exactly this strength still leaves marks.
    /// </summary>
    public int _paintHitTrigger = 3;
    public int _blendshapeHitTrigger = 4;
    public BruiseShape[] _bruiseShapes = Array.Empty<BruiseShape>();
    public BruiseBone[] _bruiseBones = Array.Empty<BruiseBone>();

    /// <summary>
    /// The blendshape writes here all pass this one id, so a heal or reset addresses the same value
    /// that a hit wrote.
    /// </summary>
    private int _instanceID;
    /// <summary>
    /// Both receivers are kept from OnStart so that OnDestroy unsubscribes from the same objects,
    /// even if the body references change in between.
    /// </summary>
    private RagdollHitReciever? _head;
    private RagdollHitReciever? _body;

    [Inject]
    private ActorPaintableContainerModule _paintableContainer = null!;

    [Inject]
    private FaceBlendshapesModule _faceFaceBlendshapes = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    /// <summary>Marks painted since creation (each dab of the mark routine counts one).</summary>
    public int MarksPainted { get; private set; }

    public override void InitializeModule()
    {
    }

    /// <summary>
    /// Each axis is drawn on its own, so the offsets fill a cube and can be up to about 1.73 times
    /// the argument in length.
    /// </summary>
    public static Vector3 RandomOffset(float offset) =>
        new(Utilities.RandomBetween(new Vector2(-offset, offset)), Utilities.RandomBetween(new Vector2(-offset, offset)), Utilities.RandomBetween(new Vector2(-offset, offset)));

    /// <summary>
    /// Channels are drawn independently, so the result can lie off the straight blend between the
    /// two colours.
    /// </summary>
    public static Color RandomColor(Color color0, Color color1) => new(Utilities.RandomBetween(new Vector2(color0.R, color1.R)),
        Utilities.RandomBetween(new Vector2(color0.G, color1.G)), Utilities.RandomBetween(new Vector2(color0.B, color1.B)), Utilities.RandomBetween(new Vector2(color0.A, color1.A)));

    /// <summary>
    /// Applies no strength threshold, unlike OnFullHit, and paints into the container the caller
    /// passes.
    /// </summary>
    public void CreateBruise(IActorPaintableContainer paintableContainer, Vector3 position) =>
        StartRoutine(PaintMarks(paintableContainer, position));

    public void OnFullHit(SceneObject? source, Vector3 point, Vector3 impulse, float trigger)
    {
        if (impulse.Length() < _paintHitTrigger)
        {
            return;
        }

        StartRoutine(PaintMarks(_paintableContainer, point));
    }

    public void OnHeadHit(SceneObject? source, Vector3 point, Vector3 impulse, float trigger)
    {
        if (impulse.Length() < _blendshapeHitTrigger)
        {
            return;
        }

        foreach (var shape in _bruiseShapes)
        {
            // One blow can be within reach of several shapes, and of bones below; each of them
            // counts it.
            if (shape.Point != null && Vector3.Distance(shape.Point.Position, point) <= shape.Distance)
            {
                if (shape.Hits < shape.HitsToGrow)
                {
                    shape.Hits = Math.Clamp(shape.Hits + 1, 0, shape.HitsToGrow);
                }

                WriteShape(shape);
            }
        }

        foreach (var bone in _bruiseBones)
        {
            if (bone.Bone != null && Vector3.Distance(bone.Bone.Position, point) <= bone.Distance)
            {
                if (bone.Hits < bone.HitsToGrow)
                {
                    bone.Hits = Math.Clamp(bone.Hits + 1, 0, bone.HitsToGrow);
                }

                WriteBone(bone);
            }
        }
    }

    public void Heal(Vector3 point, float dynamicDistance, float healMultiplier)
    {
        if (_bruisesBrush != null)
        {
            // The brush is shared with PaintMarks, so its colour is set right before drawing.
            // Marks go in with green at 1; this writes green 0, with the heal strength as alpha.
            _bruisesBrush.Color = new Color(0f, 0f, 0f, healMultiplier);
            _bruisesBrush.Draw(_paintableContainer, point, dynamicDistance);
        }

        foreach (var shape in _bruiseShapes)
        {
            // Reach is the caller's distance here, not the shape's own as it is for hits.
            if (shape.Point != null && Vector3.Distance(shape.Point.Position, point) <= dynamicDistance)
            {
                if (shape.Hits > 0)
                {
                    // Hits is a float, so partial heals add up: 3 hits healed by 0.25 leave 2.75.
                    shape.Hits = Math.Clamp(shape.Hits - healMultiplier, 0, shape.HitsToGrow);
                }

                WriteShape(shape);
            }
        }

        foreach (var bone in _bruiseBones)
        {
            if (bone.Bone != null && Vector3.Distance(bone.Bone.Position, point) <= dynamicDistance)
            {
                if (bone.Hits > 0)
                {
                    bone.Hits = Math.Clamp(bone.Hits - healMultiplier, 0, bone.HitsToGrow);
                }

                WriteBone(bone);
            }
        }
    }

    /// <summary>
    /// Clears the swellings only and does not touch the paint layer. The random twist stored in
    /// each BruiseBone stays, so later hits turn the bone the same way.
    /// </summary>
    public void ResetBruises()
    {
        foreach (var shape in _bruiseShapes)
        {
            shape.Hits = 0;
            _faceFaceBlendshapes.SetBlendshapeValue(shape.Blendshape, 0f, _instanceID);
        }

        foreach (var bone in _bruiseBones)
        {
            bone.Hits = 0;
            if (bone.Bone != null)
            {
                bone.Bone.RotationOffset = Vector3.Zero;
                bone.Bone.Scale = Vector3.One;
            }
        }
    }

    protected override void OnCreate() => _instanceID = InstanceId;

    protected override void OnStart()
    {
        foreach (var bone in _bruiseBones)
        {
            // Drawn once at start: hits scale this fixed twist instead of picking a new direction
            // each time.
            bone.RotationOffset = RandomOffset(bone.RotationRange);
        }

        _head = _bodyReferences.HeadHitReciever;
        _body = _bodyReferences.BodyHitReciever;
        if (_head != null)
        {
            _head.OnHit += OnHeadHit;
        }

        if (_body != null)
        {
            _body.OnHit += OnFullHit;
        }
    }

    protected override void OnDestroy()
    {
        if (_head != null)
        {
            _head.OnHit -= OnHeadHit;
        }

        if (_body != null)
        {
            _body.OnHit -= OnFullHit;
        }
    }

    private void WriteShape(BruiseShape shape) =>
        _faceFaceBlendshapes.SetBlendshapeValue(shape.Blendshape, Math.Clamp(shape.Hits / shape.HitsToGrow, 0f, 1f), _instanceID);

    /// <summary>
    /// Callers check first that Bone is set. With a ScaleRange of 1.5 and 5 of 10 hits, k is 0.5,
    /// which gives scale 1.25 and half the twist.
    /// </summary>
    private static void WriteBone(BruiseBone bone)
    {
        var k = Math.Clamp(bone.Hits / bone.HitsToGrow, 0f, 1f);
        bone.Bone!.RotationOffset = bone.RotationOffset * k;
        bone.Bone.Scale = Vector3.One + (new Vector3(bone.ScaleRange) - Vector3.One) * k;
    }

    private IEnumerator PaintMarks(IActorPaintableContainer container, Vector3 point)
    {
        if (_bruisesData == null || _bruisesBrush == null)
        {
            yield break;
        }

        var n = VLQ.Utilities.RandomBetween(_bruisesData.Count);
        for (var i = 0; i < n; i++)
        {
            // Waits a frame between marks, but not before the first.
            if (i > 0)
            {
                yield return null;
            }

            var offset = RandomOffset(_bruisesData.MaxOffset);
            var size = Random.Range(_bruisesData.Size.X, _bruisesData.Size.Y);
            var colors = _bruisesData.Colors;
            var c = colors.Length == 0 ? Color.White
                : RandomColor(colors[Random.Range(0, colors.Length)], colors[Random.Range(0, colors.Length)]);
            // Green is forced to 1 whatever the palette gave. The colour is set again for each
            // mark because Heal or another running routine may have changed the brush since the
            // last frame.
            _bruisesBrush.Color = new Color(c.R, 1f, c.B, c.A);
            _bruisesBrush.Draw(container, point + offset, size);
            MarksPainted++;
        }
    }
}
