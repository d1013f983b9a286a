using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>A character's temperament, gender, voice and spawn index, drawn again at each spawn.</summary>
public class ActorPersonalityModule : ActorModule
{
    public ActorCharacter _actorCharacter = ActorCharacter.Coward;
    public bool _isMale = true;
    public bool _randomEmotion = true;
    private int _actorIndex;
    private string _actorVoice = string.Empty;
    private ActorCharacter[]? _characters;
    private readonly int[] _counts = new int[3];

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorBase _actor = null!;

    [Inject]
    private ActorPooling _actorPooling = null!;

    public ActorCharacter ActorCharacter => _actorCharacter;

    public bool IsMale => _isMale;

    public int ActorIndex => _actorIndex;

    public string GetVoice => _actorVoice;

    /// <summary>A character built with the scene (never spawned from a pool) has its voice from the start.</summary>
    public override void InitializeModule() => _actorVoice = _actorVoicelineManager.GetVoice(_isMale);

    // A character of the scene itself (the demonstration visitor) is never spawned: it takes its voice as it starts.
    // A pooled character is given one at each spawn.
    protected override void OnStart()
    {
        if (_actorVoice.Length == 0)
        {
            _actorVoice = _actorVoicelineManager.GetVoice(_isMale);
        }
    }

    public void SetCharacter(ActorCharacter character) => _actorCharacter = character;

    public void SetupPersonality(int actorIndex)
    {
        _actorIndex = actorIndex;
        _actorVoice = _actorVoicelineManager.GetVoice(_isMale);
        if (_randomEmotion)
        {
            _actorCharacter = GetRandomCharacter();
        }
    }

    /// <summary>A temperament weighted toward the ones least represented among the other characters that are out.</summary>
    public ActorCharacter GetRandomCharacter()
    {
        _characters ??= Enum.GetValues<ActorCharacter>();
        Array.Clear(_counts);
        _actorPooling.ForEachBusyActor(item =>
        {
            if (item.ActorBase == _actor || item.ActorBase?.ActorInstaller?.GetModule<ActorPersonalityModule>() is not { } other)
            {
                return;
            }

            _counts[(int)other.ActorCharacter]++;
        });

        var max = 0;
        foreach (var count in _counts)
        {
            max = Math.Max(max, count);
        }

        var sum = 0;
        foreach (var count in _counts)
        {
            sum += max - count;
        }

        if (sum == 0)
        {
            return _characters[Random.Range(0, _characters.Length)];
        }

        var r = Random.Range(0, sum);
        var running = 0;
        foreach (var character in _characters)
        {
            running += max - _counts[(int)character];
            if (running > r)
            {
                return character;
            }
        }

        return _characters[^1];
    }
}
