namespace OrvantaSpace;

/// <summary>A failed load or display: code, message and the waterfall it ran through.</summary>
public sealed record MediationError(string Code, string Message, MediationWaterfall? Waterfall)
{
    public override string ToString() => "MaxError{code=" + Code + ", message=" + Message + "}";
}
