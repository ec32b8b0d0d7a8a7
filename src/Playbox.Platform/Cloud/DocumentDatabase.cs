namespace Playbox.Platform.Cloud;

/// <summary>Collections of documents on the service, with a local cache used when the service cannot be reached.</summary>
public sealed class DocumentDatabase
{
    private readonly CloudClient cloud;
    internal DocumentDatabase(CloudClient cloud) => this.cloud = cloud;
    public CollectionReference Collection(string name) => new(cloud, name);
}
