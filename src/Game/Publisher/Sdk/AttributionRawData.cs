/*
 * Gathers the values that OrvantaAdjust.SendAttributionToOrvanta fills in and OrvantaAdjust.ToJson
 * writes; the attribution's null texts arrive as empty strings and a missing or non-finite cost as
 * 0.
 */
namespace OrvantaSpace;

/// <summary>The attribution as reported in "conversion_data".</summary>
public sealed class AttributionRawData
{
    public string adid = string.Empty;
    public string network = string.Empty;
    public string adgroup = string.Empty;
    public string campaign = string.Empty;
    public string creative = string.Empty;
    public string clickLabel = string.Empty;
    public string trackerName = string.Empty;
    public string trackerToken = string.Empty;
    public string costType = string.Empty;
    public double costAmount;
    public string costCurrency = string.Empty;
    public string fbInstallReferrer = string.Empty;
    public int tryCount;
}
