using System.Reflection;
using Xunit.Sdk;

namespace Stumpora.Server.Tests.Backend;

/// <summary>Runs the theory on PostgreSQL when STUMPORA_TEST_POSTGRES names one; skipped with that reason otherwise.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (StoreKinds.PostgresConnection is null)
        {
            Skip = $"PostgreSQL not available: set {StoreKinds.PostgresVariable} to an Npgsql connection string (.ci/run does).";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.Postgres]];
}
