/*
 * Starts four PostgresDatabase instances at the same moment on one empty PostgreSQL schema and
 * checks that the schema is migrated once, however their InitializeAsync calls interleave. A
 * separate admin data source creates the schema, reads the outcome and drops it, while the four
 * reach it only through the search path in their connection string.
 */
using Npgsql;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Tests.Backend;

public sealed class SchemaTests
{
    [Theory, PostgresStore]
    public async Task Servers_starting_side_by_side_on_an_empty_database_all_come_up_on_one_schema(string store)
    {
        Assert.Equal(StoreKinds.Postgres, store);
        var connection = StoreKinds.PostgresConnection!;
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using var admin = NpgsqlDataSource.Create(connection);
        await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await create.ExecuteNonQueryAsync();
        }
        var databases = Enumerable.Range(0, 4)
            .Select(_ => new PostgresDatabase(new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString)).ToList();
        try
        {
            await Task.WhenAll(databases.Select(d => d.InitializeAsync()));
            await using var count = admin.CreateCommand($"SELECT COUNT(*) FROM {schema}.schema_version");
            // Expects one row per migration, so two servers recording the same step would push the
            // count past Migrations.Latest. PostgreSQL returns COUNT(*) as a boxed long, hence the
            // unboxing cast.
            Assert.Equal((long)Migrations.Latest, (long)(await count.ExecuteScalarAsync())!);
        }
        finally
        {
            foreach (var database in databases)
            {
                await database.DisposeAsync();
            }
            await using var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE");
            await drop.ExecuteNonQueryAsync();
        }
    }
}
