namespace OrvantaSpace;

/// <summary>How <see cref="OrvantaLocalizationText"/> changes its text's letter case.</summary>
public enum TextTransformation
{
    AsIs = 0,
    ToLower = 1,
    ToUpper = 2,
}
