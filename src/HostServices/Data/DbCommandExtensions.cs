using System.Data.Common;

namespace HostServices.Data;

/// <summary>Adds named parameters the same way on every provider, so no value is ever spliced into SQL text.</summary>
public static class DbCommandExtensions
{
    /// <summary>Adds <paramref name="name"/> (written <c>@name</c> in the SQL) with <paramref name="value"/>; null is stored as NULL.</summary>
    public static DbParameter AddParameter(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>A command on <paramref name="connection"/> inside <paramref name="transaction"/> (none when null).</summary>
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
