/*
 * Holds plain attachment state; FakeQuestSocket sets the socket and the forced flag before raising
 * Unattached, so handlers read the final values.
 */
using Quests;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

/// <summary>The item side of a <see cref="FakeQuestSocket"/>.</summary>
public sealed class FakeSocketable : Component, IQuestSocketable
{
    public SocketCategory Category { get; set; }

    public bool IsForceUnattached { get; internal set; }

    public bool IsPulledByHand { get; internal set; }

    public FakeQuestSocket? AttachedTo { get; internal set; }
}
