namespace Veltrane.Batcher;

/// <summary>A group whose merged vertices carry their element's index and whose material reads one record per element.</summary>
public interface IBatchInstancingGroup : IBatchGroup
{
    void UploadInstancingData();
}
