namespace OrvantaSpace;

/// <summary>The publisher's other apps offered for cross-promotion.</summary>
public sealed class OrvantaCrossPromoData
{
    public List<OrvantaCrossPromoItem>? cross_promo;
}
