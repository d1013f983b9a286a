namespace OrvantaSpace;

/// <summary>One app of the cross-promotion list.</summary>
public sealed class OrvantaCrossPromoItem
{
    public string? app_id;
    public string? icon;
    public string? name;
    public int sequence;
    public string? store_url;
}
