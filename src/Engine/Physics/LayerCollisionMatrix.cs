namespace Zoo.Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which (symmetric; everything collides with everything at first).
/// Also decides which layers produce trigger events. One matrix per <see cref="PhysicsWorld"/>.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerCollisionMatrix()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>Raised after any change, so the world can end contacts the change forbids.</summary>
    internal event Action? Changed;

    public bool CanCollide(int layerA, int layerB)
    {
        if (!Valid(layerA) || !Valid(layerB))
        {
            return false;
        }

        return (_masks[layerA] & (1u << layerB)) != 0;
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        if (!Valid(layerA) || !Valid(layerB))
        {
            Log.Error($"Layer collision matrix: layer {(Valid(layerA) ? layerB : layerA)} is outside 0-31; nothing changed.");
            return;
        }

        if (collide)
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }

        Changed?.Invoke();
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollision(layerA, layerB, !ignore);

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetMask(int layer) => Valid(layer) ? unchecked((int)_masks[layer]) : 0;

    /// <summary>Sets the layers <paramref name="layer"/> collides with; the other rows follow so the matrix stays symmetric.</summary>
    public void SetMask(int layer, int mask)
    {
        if (!Valid(layer))
        {
            Log.Error($"Layer collision matrix: layer {layer} is outside 0-31; nothing changed.");
            return;
        }

        for (var other = 0; other < 32; other++)
        {
            var collide = (mask & (1 << other)) != 0;
            if (collide)
            {
                _masks[layer] |= 1u << other;
                _masks[other] |= 1u << layer;
            }
            else
            {
                _masks[layer] &= ~(1u << other);
                _masks[other] &= ~(1u << layer);
            }
        }

        Changed?.Invoke();
    }

    public void Reset()
    {
        Array.Fill(_masks, uint.MaxValue);
        Changed?.Invoke();
    }

    internal uint RawMask(int layer) => _masks[layer];

    private static bool Valid(int layer) => layer is >= 0 and < 32;
}
