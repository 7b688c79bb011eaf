namespace Stumpora.Server.Tests.Backend;

/// <summary>The databases a storage test runs on.</summary>
public static class StoreKinds
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "STUMPORA_TEST_POSTGRES";

    /// <summary>PostgreSQL with the counters and ranks in Redis, as every process of a cluster runs.</summary>
    public const string PostgresWithRedis = "postgres+redis";
    public const string RedisVariable = "STUMPORA_TEST_REDIS";

    public static string? RedisConnection => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } value ? value : null;

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;
}
