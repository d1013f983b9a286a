using Effects;
using Input.Scripts.API;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Interface;

/// <summary>
/// A world button aimed at by the player's hand: hovering shows its label and outline, and the grab press while it is
/// hovered presses it (<see cref="OnButtonPress"/> listeners first, then <see cref="OnPress"/>). A grab press while
/// not hovered does nothing.
/// </summary>
public class WorldButton : Component, IWorldButton, IQuestButton
{
    public SceneObject? _label;
    public OutlineRenderer? _outline;

    /// <summary>Listeners set up with the scene, called before <see cref="OnPress"/>.</summary>
    public readonly List<Action> OnButtonPress = new();

    [Inject]
    private IPlayerInputFacade _inputFacade = null!;

    private IPlayerInputFacade? _subscribed;

    /// <summary>Raised when the button is pressed (the quest's button task, machines of the zoo).</summary>
    public event Action? OnPress;

    public bool IsHovered { get; private set; }

    public new Transform Transform => base.Transform;

    public void OnHover()
    {
        IsHovered = true;
        _label?.SetActive(true);
        _outline?.Activate();
    }

    public void OnDeHover()
    {
        IsHovered = false;
        _label?.SetActive(false);
        _outline?.Deactivate();
    }

    /// <summary>Presses the button whether or not it is hovered.</summary>
    public void Press()
    {
        foreach (var listener in OnButtonPress)
        {
            listener();
        }

        OnPress?.Invoke();
    }

    protected override void OnCreate() => _label?.SetActive(false);

    protected override void OnStart() => Subscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        _subscribed = _inputFacade;
        _subscribed.GrabPressed += OnGrabPressed;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null)
        {
            _subscribed.GrabPressed -= OnGrabPressed;
            _subscribed = null;
        }
    }

    private void OnGrabPressed()
    {
        if (IsHovered)
        {
            Press();
        }
    }
}
