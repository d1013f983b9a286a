/*
 * Gathers the colours and outfit that HumanRig.Build reads to dress one human rig. The three
 * presets are single shared instances with init-only properties, so a variation is made with a
 * "with" copy, not by changing a preset.
 */
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>The colours and outfit a human rig is built with.</summary>
public sealed record HumanLook
{
    public HumanOutfit Outfit { get; init; } = HumanOutfit.Visitor;
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public Color Hair { get; init; } = new(0.3f, 0.2f, 0.12f);
    public Color Shirt { get; init; } = new(0.85f, 0.3f, 0.25f);
    public Color Trousers { get; init; } = new(0.25f, 0.3f, 0.5f);
    public Color Shoes { get; init; } = new(0.2f, 0.15f, 0.12f);
    public Color Eyes { get; init; } = new(0.25f, 0.4f, 0.6f);

    public static HumanLook Visitor { get; } = new();

    /// <summary>
    /// Skin, hair and eyes are not set here and keep the defaults above, the same as the visitor's.
    /// </summary>
    public static HumanLook Police { get; } = new()
    {
        Outfit = HumanOutfit.Police, Shirt = new Color(0.3f, 0.45f, 0.75f), Trousers = new Color(0.12f, 0.14f, 0.25f), Shoes = new Color(0.08f, 0.08f, 0.08f),
    };

    public static HumanLook Swat { get; } = new()
    {
        Outfit = HumanOutfit.Swat, Skin = new Color(0.7f, 0.52f, 0.4f), Shirt = new Color(0.15f, 0.16f, 0.18f), Trousers = new Color(0.12f, 0.13f, 0.15f),
        Shoes = new Color(0.05f, 0.05f, 0.05f), Hair = new Color(0.1f, 0.08f, 0.06f),
    };

    /// <summary>
    /// Any value other than Police or Swat, even an undefined one, gets the visitor look, so no
    /// outfit makes this throw.
    /// </summary>
    public static HumanLook For(HumanOutfit outfit) => outfit switch
    {
        HumanOutfit.Police => Police,
        HumanOutfit.Swat => Swat,
        _ => Visitor,
    };
}
