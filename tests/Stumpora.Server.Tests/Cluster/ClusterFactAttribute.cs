using Stumpora.Server.Tests.Backend;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A test of a cluster of server processes: needs the PostgreSQL and the Redis CI starts, skipped with that reason otherwise.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (StoreKinds.PostgresConnection is null || StoreKinds.RedisConnection is null)
        {
            Skip = $"A cluster needs PostgreSQL and Redis: set {StoreKinds.PostgresVariable} and {StoreKinds.RedisVariable} (.ci/run does).";
        }
    }
}
