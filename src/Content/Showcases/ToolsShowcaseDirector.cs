using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the tools as a player would, through the player's input facade only (stick, look rate, grab and hit): each
/// is taken from the tool rack and used on a crate or the demonstration visitor, and put down. One line per tool says
/// what happened; the last counts the tools that acted.
/// </summary>
public sealed class ToolsShowcaseDirector : ShowcaseDirector
{
    /// <summary>The order the tools are played in: the clipper reaches the hair once the shocked visitor lies on the floor.</summary>
    public static readonly PickupKind[] Order =
    {
        PickupKind.Saw, PickupKind.Nunchaku, PickupKind.Handcuffs, PickupKind.Knife, PickupKind.Shocker, PickupKind.HairClipper,
    };

    protected override string LogTag => "ToolsShowcase";

    protected override IEnumerator Play()
    {
        yield return Wait.Seconds(1.5f);
        var crate = zoo!.Interaction!.Crates[0];
        var visitor = zoo.DemoCharacter;
        var installer = visitor?.ActorInstaller;
        foreach (var kind in Order)
        {
            var slot = zoo.Props!.ToolsRack.FirstOrDefault(s => s._pickupType?.Value == (int)kind);
            var pickup = slot?.Pickup;
            if (pickup == null || installer == null)
            {
                Note(kind.ToString(), "no item in its slot, or no visitor", false);
                continue;
            }

            yield return Take(pickup);
            if (Grabber == null || !Grabber.IsGrabbedRight)
            {
                Note(kind.ToString(), "could not be taken from the rack", false);
                yield return Rest();
                continue;
            }

            switch (kind)
            {
                case PickupKind.Saw:
                {
                    var saw = pickup.GetComponent<Saw>()!;
                    var most = 0f;
                    yield return WalkTo(crate.Transform.Position, 1f);
                    for (var i = 0; i < 4; i++)
                    {
                        input!.PressHit();
                        for (var t = Time.Time + 0.35f; Time.Time < t;)
                        {
                            most = MathF.Max(most, MathF.Max(saw.Rate, saw._volumeLerp * 100f));
                            Aim(crate.Transform.Position, walk: i % 2 == 0);
                            yield return null;
                        }
                    }

                    Note("Saw", most > 0f ? $"drawn over the crate: sawdust up to {saw.Rate:0}/s, rasp up to {most:0}" : "swung at the crate, its edge never met it", most > 0f);
                    break;
                }

                case PickupKind.Nunchaku:
                {
                    var chain = pickup.GetComponent<NunchakuChain>()!;
                    yield return UseOn(crate.Transform.Position, 1.2f, 3);
                    var span = Vector3.Distance(chain.HandleA!.Position, chain.HandleB!.Position);
                    var laid = chain.ChainLinks.All(l => Vector3.Distance(l.Position, chain.HandleA.Position) <= span + 0.05f);
                    Note("Nunchaku", $"swung at the crate, the free handle hanging {span:0.00} m off on its chain", laid);
                    break;
                }

                case PickupKind.HairClipper:
                {
                    var clipper = pickup.GetComponent<HairClipper>()!;
                    var hair = installer.GetModule<ActorPaintableContainerModule>();
                    var before = hair?.GetPaintableProgress(ActorPaintableCategory.Hair) ?? 0f;
                    var head = installer.GetModule<BodyReferencesModule>()!.HeadArmatureTransform!;
                    yield return UseOn(head.Position, 0.45f, 1);
                    var cut = false;
                    for (var t = Time.Time + 3f; Time.Time < t;)
                    {
                        cut |= clipper._isCutting;
                        Aim(head.Position, walk: Flat(head.Position - Body.Position).Length() > 0.3f);
                        yield return null;
                    }

                    input!.PressHit();
                    var after = hair?.GetPaintableProgress(ActorPaintableCategory.Hair) ?? 0f;
                    Note("HairClipper", cut ? $"switched on and run over the visitor's hair: coverage {before:0.000} -> {after:0.000}" : "switched on at the visitor's head, no hair came off", cut);
                    break;
                }

                case PickupKind.Handcuffs:
                {
                    var module = installer.GetModule<HandcuffsModule>()!;
                    var wrist = installer.GetModule<BodyReferencesModule>()!.RightHandcuffsSocket!.Transform.Position;
                    yield return WalkTo(wrist, 0.45f);
                    yield return LookAt(wrist, 3f, 1.5f);
                    input!.PressGrab();
                    yield return Wait.Seconds(0.5f);
                    Note("Handcuffs", module.Handcuffs.Count > 0 ? "let go at the visitor's wrist: cuffed" : "let go near the visitor's wrist, not snapped", module.Handcuffs.Count > 0);
                    break;
                }

                case PickupKind.Knife:
                {
                    var knife = pickup.GetComponent<Knife>()!;
                    yield return WalkTo(Chest(visitor!), 1.6f);
                    yield return LookAt(Chest(visitor!), 3f, 1f);
                    for (var t = Time.Time + 1.5f; Time.Time < t && knife.StuckCount == 0;)
                    {
                        Aim(Chest(visitor!), walk: true);
                        yield return null;
                    }

                    input!.Steer(Vector2.Zero, Vector2.Zero);
                    Note("Knife", knife.StuckCount > 0 ? "run into the visitor: the blade stuck in a body part" : "run at the visitor, the blade did not stick", knife.StuckCount > 0);
                    break;
                }

                case PickupKind.Shocker:
                {
                    var shock = installer.GetModule<ShockerModule>();
                    var machine = installer.GetModule<StateMachineModule>()!;
                    yield return UseOn(Chest(visitor!), 0.5f, 1);
                    var shocked = false;
                    for (var t = Time.Time + 1.5f; Time.Time < t;)
                    {
                        shocked |= shock?._isShocked ?? false;
                        yield return null;
                    }

                    var knocked = machine.IsState(ActorStates.Knockout);
                    Note("Shocker", shocked ? $"used at the visitor: shocked for a second, {(knocked ? "then knocked out" : "still standing")}" : "used near the visitor, no shock", shocked);
                    break;
                }
            }

            yield return Rest();
        }

        Finish();
    }
}
