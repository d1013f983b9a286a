using System.Globalization;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace OrvantaSpace;

/// <summary>
/// The stand-in mediation's full-screen ad: a dark panel with a countdown; the reward comes when it reaches 0,
/// and the close button (shown from then on) ends the ad. Closing before the end ends it without the reward. On the
/// desktop Enter or Escape presses the close button.
/// </summary>
public sealed class LocalAdPanel : Component
{
    private LocalMediation? _mediation;
    private float _left;
    private bool _rewarded;
    private UIText? _countdown;
    private SceneObject? _close;

    /// <summary>Opens the panel for the ad on screen.</summary>
    public static LocalAdPanel Open(Scene scene, LocalMediation mediation, float seconds)
    {
        var obj = scene.CreateObject("[Local Ad]");
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.ReleasesCursor = true;
        var panel = obj.AddComponent<LocalAdPanel>();
        panel._mediation = mediation;
        panel._left = seconds;

        var back = UIUtility.CreateElement(scene, "Backdrop", obj.Transform);
        back.Stretch();
        var image = back.SceneObject.AddComponent<UIImage>();
        image.Color = new Color(0.05f, 0.05f, 0.12f, 0.96f);
        var tap = back.SceneObject.AddComponent<UIButton>();
        tap.OnClick.AddListener(mediation.Click);
        Label(scene, back.Transform, "Title", "REWARDED AD", new Vector2(0.5f, 0.5f), new Vector2(0, 80), 56);
        Label(scene, back.Transform, "Note", "A stand-in ad: nothing is contacted.", new Vector2(0.5f, 0.5f), new Vector2(0, 20), 24);
        panel._countdown = Label(scene, back.Transform, "Countdown", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0, -50), 36);

        var close = UIUtility.CreateElement(scene, "Close", back.Transform);
        close.Place(new Vector2(1f, 1f), new Vector2(-70, -50), new Vector2(100, 60));
        var closeImage = close.SceneObject.AddComponent<UIImage>();
        closeImage.Color = new Color(0.8f, 0.25f, 0.2f);
        closeImage.CornerRadius = 12;
        close.SceneObject.AddComponent<UIButton>().OnClick.AddListener(panel.Close);
        Label(scene, close.Transform, "X", "CLOSE", new Vector2(0.5f, 0.5f), Vector2.Zero, 22).RectTransform.Stretch();
        panel._close = close.SceneObject;
        panel.Refresh();
        return panel;
    }

    /// <summary>The close button: ends the ad (with the reward once the countdown has run out).</summary>
    public void Close()
    {
        _mediation?.FinishShow(_rewarded, alreadyRewarded: _rewarded);
        _mediation = null;
        SceneObject.Destroy();
    }

    /// <summary>Whether the countdown has run out and the reward was granted.</summary>
    public bool Rewarded => _rewarded;

    protected override void OnUpdate()
    {
        var keyboard = Zoo.Engine.Input.InputSystem.Of(Host).Keyboard;
        if (_mediation is not null && (keyboard.WasPressedThisFrame(Zoo.Engine.Input.Key.Enter) || keyboard.WasPressedThisFrame(Zoo.Engine.Input.Key.Escape)))
        {
            Close();
            return;
        }

        if (_rewarded || _mediation is null)
        {
            return;
        }

        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _rewarded = true;
            _mediation.GrantReward();
        }

        Refresh();
    }

    private void Refresh()
    {
        if (_countdown is not null)
        {
            _countdown.Text = _rewarded
                ? "Reward granted. Close the ad."
                : "Reward in " + Math.Ceiling(Math.Max(_left, 0f)).ToString(CultureInfo.InvariantCulture) + " s (closing now gives none)";
        }
    }

    private static UIText Label(Scene scene, Transform parent, string name, string text, Vector2 anchor, Vector2 position, float size)
    {
        var rect = UIUtility.CreateElement(scene, name, parent);
        rect.Place(anchor, position, new Vector2(900, size * 1.6f));
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = Zoo.Engine.Rendering.TextAnchor.MiddleCenter;
        return label;
    }
}
