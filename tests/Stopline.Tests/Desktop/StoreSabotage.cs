using Microsoft.Data.Sqlite;

namespace Stopline.Tests.Desktop;

/// <summary>Makes every save of a running game fail, as a disk that refuses writes would: its table is renamed under it.</summary>
internal static class StoreSabotage
{
    public static void HideTable(string dataFolder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataFolder, "progress.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "ALTER TABLE entries RENAME TO hidden";
        command.ExecuteNonQuery();
    }
}
