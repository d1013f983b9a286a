/*
 * Carries the attribution values that LocalAttribution.GetAttribution hands to its callback; a
 * null member means that no usable value was found for it.
 */
namespace OrvantaSpace;

/// <summary>The attribution SDK's attribution of this install.</summary>
public sealed class AttributionAnswer
{
    public string? trackerToken;
    public string? trackerName;
    public string? network;
    public string? campaign;
    public string? adgroup;
    public string? creative;
    public string? clickLabel;
    public string? costType;
    public double? costAmount;
    public string? costCurrency;
    public string? fbInstallReferrer;
}
