using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo with the camera close to the demonstration visitor's face while fruit is thrown at it: bruise marks on
/// the chest, then a swelling face; a hair clamp put in its hat socket darkens the hair under it.
/// </summary>
public static class FaceCloseUpScene
{
    public const string Name = "FaceCloseUp";
    public const int FaceThrows = 3;

    public static void Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var zoo = ZooScene.Build(scene, controls);
        var director = scene.CreateObject("Face Close-up Director").AddComponent<FaceCloseUpDirector>();
        director.target = zoo.DemoCharacter;
        for (var i = 0; i <= FaceThrows; i++)
        {
            // Apples only: a banana knocks the visitor out, and the close-up shows bruises and swellings.
            var template = ZooPickupTemplates.Apple();
            var item = template.Instantiate(scene, Actors.DemoCharacter.Position + new System.Numerics.Vector3(0f, -5f, 0f), System.Numerics.Quaternion.Identity);
            item.SetActive(false);
            director.fruit.Add(item.GetComponent<Rigidbody>()!);
        }

        var clamp = CarriedItems.HairClamp().Instantiate(scene, Actors.DemoCharacter.Position + new System.Numerics.Vector3(0f, -5f, 0f), System.Numerics.Quaternion.Identity);
        director.clamp = clamp.GetComponentInChildren<Veltrane.VR.Socketable>();
        clamp.SetActive(false);
    }
}
