namespace _Sources.Scripts.Interaction;

/// <summary>An item used with the hit button while held: each press performs its action.</summary>
public interface IUsableItem
{
    void Use();
}
