namespace OrvantaSpace;

/// <summary>The server's answer on "/info": its time stamp in UTC Unix seconds, -1 for no answer.</summary>
public sealed class OrvantaServerTime
{
    public long ts_int = -1;
}
