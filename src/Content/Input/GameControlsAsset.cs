/*
 * Holds the game's input bindings as JSON text in the format of Unity's Input System and turns
 * that text into an InputActionAsset on request. Control runs one way: a caller asks Create for an
 * asset, Create hands the constant text to InputActionAsset.FromJson, and the caller works with
 * the result. The class keeps no state and caches nothing, so the text is parsed again on each
 * call, and a caller that needs the same asset twice must hold on to it. The two name constants
 * repeat names written inside the JSON and give other code something to refer to instead of string
 * literals.
 */
using Zoo.Engine.Input;

namespace Zoo.Content.Input;

/// <summary>
/// The game's action asset "PcInputAction" with its one map "GameControls": Movement (WASD), Point (mouse and
/// touch movement), Grab (E), Use (left mouse button), Jump (space), Click (touch or left button with the
/// position), Attack (Q or left Ctrl) and Throw (F). The engine's parser reads it; the player's object context binds
/// a fresh copy for its input facade.
/// </summary>
public static class GameControlsAsset
{
    /// <summary>
    /// Must equal the top-level "name" in Json. The text is a plain literal with nothing
    /// interpolated, so the compiler can't tie the two together: changing only one of them still
    /// builds, and the mismatch shows only when the parsed asset's name is compared with this
    /// constant. As a const, the value is also copied into any assembly that uses it, which has to
    /// be rebuilt after a change.
    /// </summary>
    public const string AssetName = "PcInputAction";
    /// <summary>
    /// Must equal the "name" of the one entry in the "maps" array, for the same reason: a lookup by
    /// this constant finds the map only while both spellings agree. Action names have no constants
    /// here. Each binding refers to its action by the text in its "action" field, so renaming an
    /// action means changing its entry under "actions", all bindings that name it, and any code
    /// that looks it up. Movement, for example, appears in five bindings.
    /// </summary>
    public const string MapName = "GameControls";

    /// <summary>
    /// Binding order matters: in this format a composite's parts are the entries that follow it, so
    /// the four WASD parts must stay directly after "2D Vector". Click has two OneModifier
    /// composites, each giving a position only while its modifier is pressed; the left button
    /// therefore drives both Click and Use. Attack has two separate bindings, so either key is
    /// enough. Point passes mouse and touch deltas through without choosing one device. With
    /// initialStateCheck true, a key already held when Movement is enabled counts at once, while a
    /// held button must be pressed again. Id endings are hexadecimal: 0209 is followed by 020a.
    /// </summary>
    public const string Json = """
    {
        "name": "PcInputAction",
        "maps": [
            {
                "name": "GameControls",
                "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0001",
                "actions": [
                    { "name": "Movement", "type": "Value", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0101", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "Point", "type": "PassThrough", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0102", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "Grab", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0103", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Use", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0104", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Jump", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0105", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Click", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0106", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Attack", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0107", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Throw", "type": "Button", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0108", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false }
                ],
                "bindings": [
                    { "name": "2D Vector", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0201", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false },
                    { "name": "up", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0202", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": false, "isPartOfComposite": true },
                    { "name": "down", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0203", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": false, "isPartOfComposite": true },
                    { "name": "left", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0204", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": false, "isPartOfComposite": true },
                    { "name": "right", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0205", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": false, "isPartOfComposite": true },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0206", "path": "<Mouse>/delta", "interactions": "", "processors": "", "groups": "", "action": "Point", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0207", "path": "<Touchscreen>/delta", "interactions": "", "processors": "", "groups": "", "action": "Point", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0208", "path": "<Keyboard>/e", "interactions": "", "processors": "", "groups": "", "action": "Grab", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0209", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Use", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020a", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                    { "name": "Touch", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020b", "path": "OneModifier", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": true, "isPartOfComposite": false },
                    { "name": "Modifier", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020c", "path": "<Touchscreen>/touch*/Press", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": true },
                    { "name": "Binding", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020d", "path": "<Touchscreen>/position", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": true },
                    { "name": "Mouse", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020e", "path": "OneModifier", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": true, "isPartOfComposite": false },
                    { "name": "modifier", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d020f", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": true },
                    { "name": "binding", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0210", "path": "<Mouse>/position", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": true },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0211", "path": "<Keyboard>/q", "interactions": "", "processors": "", "groups": "", "action": "Attack", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0212", "path": "<Keyboard>/leftCtrl", "interactions": "", "processors": "", "groups": "", "action": "Attack", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5f0c2c0e-4a53-4c55-9c55-0a7f3a1d0213", "path": "<Keyboard>/f", "interactions": "", "processors": "", "groups": "", "action": "Throw", "isComposite": false, "isPartOfComposite": false }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;

    /// <summary>A fresh asset with the map; each user creates its own.</summary>
    public static InputActionAsset Create() => InputActionAsset.FromJson(Json);
}
