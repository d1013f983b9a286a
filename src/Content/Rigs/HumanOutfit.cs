/*
 * Selects a human rig's preset colours and its outfit-specific parts.
 */
namespace Zoo.Content.Rigs;

public enum HumanOutfit
{
    Visitor,
    Police,
    Swat,
}
