using System.Reflection;
using Xunit.Sdk;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Runs the theory on PostgreSQL with the shared counters and ranks in Redis; skipped with the reason when either is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RedisStoreAttribute : DataAttribute
{
    public RedisStoreAttribute()
    {
        if (StoreKinds.PostgresConnection is null || StoreKinds.RedisConnection is null)
        {
            Skip = $"Needs PostgreSQL and Redis: set {StoreKinds.PostgresVariable} and {StoreKinds.RedisVariable} (.ci/run does).";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.PostgresWithRedis]];
}
