namespace OrvantaSpace;

/// <summary>The fraud rules whose names are rule texts of "block_fraud_events".</summary>
public enum FraudRule
{
    none = 0,
    all = 1,
}
