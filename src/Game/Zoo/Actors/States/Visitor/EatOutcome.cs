using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>How a visitor takes what it has eaten.</summary>
public enum EatOutcome
{
    Like = 0,
    Dislike = 1,
    ThrowUp = 2,
}
