/*
 * Builds and runs single statements on a connection and transaction that the caller owns: Command
 * binds the values, and the three runners each create a command through it, run it and dispose it.
 * Nothing here opens, commits or closes a connection, so whether a statement is durable is up to
 * the caller.
 */
using System.Data.Common;

namespace Stumpora.Server.Backend.Storage;

/// <summary>Parameterised statements, the same text for SQLite and PostgreSQL.</summary>
internal static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET wants DBNull for an SQL NULL; a plain null counts as a parameter with no
            // value set.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        var value = await command.ExecuteScalarAsync();
        // No row at all (null) and a NULL in the first column (DBNull) both come back as null, so
        // a caller can't tell them apart.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Calls row once per record while the reader stands on it, so row must take out the values it
    /// needs and not keep the reader. No records give an empty list.
    /// </summary>
    public static async Task<List<T>> ListAsync<T>(DbConnection connection, DbTransaction? transaction, string text, Func<DbDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var list = new List<T>();
        while (await reader.ReadAsync())
        {
            list.Add(row(reader));
        }
        return list;
    }

    public static string? TextOrNull(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
