using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// A character's side of the bugs: each bug that crawls onto it makes it say its "BugEnter" line; the first one
/// starts it crying, and it stops when the last one has left.
/// </summary>
public class BugEffectorModule : ActorModule
{
    private readonly List<Bug> _bugs = new();

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    public IReadOnlyList<Bug> Bugs => _bugs;

    /// <summary>"BugEnter" lines asked for since creation (the manager may leave out a forced repeat within 2 s).</summary>
    public int LinesAsked { get; private set; }

    public override void InitializeModule()
    {
    }

    public void OnBugEnter(Bug bug)
    {
        LinesAsked++;
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.BugEnter, true, false);
        if (_bugs.Count == 0)
        {
            _emotionsModule.AddEmotion(FaceBlendshapes.Cry, float.PositiveInfinity, 1f);
        }

        if (!_bugs.Contains(bug))
        {
            _bugs.Add(bug);
        }
    }

    public void OnBugExit(Bug bug)
    {
        if (_bugs.Remove(bug) && _bugs.Count == 0)
        {
            _emotionsModule.RemoveEmotion(FaceBlendshapes.Cry, 1f);
        }
    }
}
