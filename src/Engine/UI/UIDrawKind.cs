/*
 * Separates image commands from text commands in the UI draw list.
 */
namespace Zoo.Engine.UI;

public enum UIDrawKind
{
    Rect,
    Text,
}
