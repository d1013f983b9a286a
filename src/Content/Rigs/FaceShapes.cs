namespace Zoo.Content.Rigs;

/// <summary>The blendshape names of every head mesh, in id order (id 0, "None", is never a blendshape).</summary>
public static class FaceShapes
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "BlinkLeft", "BlinkRight", "Angry", "Rage", "Smile", "Happy", "Exstase", "ForceEyeClose", "Cry", "Sad",
        "HurtLeftEye", "HurtRightEye", "LeftCheek", "RightCheek", "LipsLeft", "LipsRight", "Fat", "O", "U", "EE",
        "PP", "A", "CH", "FF", "kk", "TongueTease", "BrowsAngry", "BrowsUp", "InFlate",
    };
}
