/*
 * Checks which attachments a socket quest task counts, using a real Socket and two items of the
 * matching category. The world is built and started first; the test then drives the socket
 * directly and reads the task's completed count after each attach.
 */
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class QuestSocketTaskTests
{
    [Fact]
    public void The_quest_socket_task_counts_an_unforced_attach_to_a_real_socket_and_not_a_forced_one()
    {
        TaskSocket task = null!;
        Socket socket = null!;
        Socketable hat = null!, cap = null!;
        using var world = QuestWorld.Build(w =>
        {
            var head = w.Scene.CreateObject("dummy head");
            head.Transform.Position = new Vector3(0f, 1f, 0f);
            socket = head.AddComponent<Socket>();
            // The socket stores its accepted categories as bit flags, so the enum value is passed
            // as a bit index.
            socket._category = BitFlags.FromIndices((int)SocketCategory.Hat);
            hat = Item(w.Scene, "hat", new Vector3(2f, 1f, 0f));
            cap = Item(w.Scene, "cap", new Vector3(3f, 1f, 0f));
            task = w.AddTask<TaskSocket>(w.AddQuest("Dress"), setup: t =>
            {
                t.SocketBase = socket;
                t.SocketCategory = SocketCategory.Hat;
            });
        }).Start();

        // The cap matches the category, so the count staying at 0 comes from the forced attach
        // alone.
        socket.ForceAttach(cap);
        Assert.Equal(0, task.SubTaskCompletedCount);
        // Empties the socket so that the hat can take the place.
        socket.ForceUnattach(false);

        // Despite its name, this path counts as unforced for the task, and the count rises without
        // a world step.
        socket.ForceAttachSmooth(hat, null);

        Assert.Equal(1, task.SubTaskCompletedCount);
        Assert.Equal(SocketCategory.Hat, ((IQuestSocketable)hat).Category);
    }

    private static Socketable Item(Scene scene, string name, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Pickup>();
        var socketable = o.AddComponent<Socketable>();
        socketable._category = SocketCategory.Hat;
        return socketable;
    }
}
