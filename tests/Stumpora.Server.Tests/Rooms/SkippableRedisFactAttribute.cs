namespace Stumpora.Server.Tests.Rooms;

/// <summary>A test that needs the Redis server CI starts (STUMPORA_TEST_REDIS=host:port); skipped with that reason otherwise.</summary>
public sealed class SkippableRedisFactAttribute : FactAttribute
{
    public SkippableRedisFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS")))
        {
            Skip = "Needs Redis: set STUMPORA_TEST_REDIS=host:port (.ci/run starts one)";
        }
    }
}
