using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Game.Tests.Actors.Ragdoll;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class SwellingTests
{
    [Fact]
    public void A_blow_on_the_cheek_swells_it_visibly_and_the_swelling_holds_while_the_face_moves()
    {
        using var zoo = new DemoZoo();
        var references = zoo.Module<BodyReferencesModule>();
        var bruises = zoo.Actor.GetComponent<BruisesModule>()!;
        var head = references.HeadRenderer!;
        var mesh = head.SharedMesh!;
        var shape = mesh.BlendShapes[Zoo.Content.Rigs.FaceRig.FirstShapeOf(mesh) + Zoo.Content.Rigs.FaceShapes.Names.ToList().IndexOf("LeftCheek")];
        var cheek = Enumerable.Range(0, mesh.VertexCount).Where(i => shape.DeltaVertices[i] != Vector3.Zero).ToArray();

        // The cheek as drawn: the width of the posed vertices its shape moves (the shape and its bone together).
        float Width()
        {
            var posed = new Vector3[head.SharedMesh!.VertexCount];
            head.SkinVertices(posed, default);
            var right = head.Transform.Right;
            var along = cheek.Select(i => Vector3.Dot(posed[i], right)).ToArray();
            return along.Max() - along.Min();
        }

        var rest = Width();
        var point = bruises._bruiseShapes.First(s => s.Blendshape == FaceBlendshapes.LeftCheek).Point!.Position;
        zoo.Host.StepFrames(20);
        references.HeadHitReciever!.Hit(null, point, new Vector3(0f, 0f, -5f), 2f);
        zoo.Host.StepFrames(10);

        // One blow of four swells the cheek shape and the cheek bone by a quarter each.
        Assert.Equal(1f, bruises._bruiseShapes.First(s => s.Blendshape == FaceBlendshapes.LeftCheek).Hits);
        Assert.Equal(100f / ActorLooks.HitsToFullSwelling, head.SceneObject.GetComponentInChildren<Zoo.Engine.Animation.BlendShapeSet>()!.GetBlendShapeWeight("LeftCheek"), 1);
        var swollen = Width() / rest;
        Assert.True(swollen > 1.2f, $"the cheek grew {swollen:F3}x");

        // Blinks and expressions re-pose the face; the swelling stays as it is.
        var scales = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            zoo.Host.StepFrame();
            scales.Add(Width() / rest);
        }

        // The face's other shapes add to it a little (a smile puffs the cheeks); a swelling lost would take a fifth.
        Assert.True(scales.Max() - scales.Min() < 0.02f, $"the cheek's width went between {scales.Min():F3} and {scales.Max():F3}");
    }
}
