using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Table;

/// <summary>Who sits at which table, as a table sees it: the directory of this process, or a table grain's own seats.</summary>
public interface ITableSeating
{
    /// <summary>A command of the lobby that every table answers too; null for one that only the lobby answers.</summary>
    IExtensionHandler? FindTableWide(string command);

    /// <summary>The table the user sits at; null when none.</summary>
    Table? TableOf(string userId);

    /// <summary>Records where the player sits; called by the table under its lock.</summary>
    void Hold(string userId, Table table);

    /// <summary>The player no longer sits at <paramref name="table"/>; called by the table under its lock.</summary>
    void Release(string userId, Table table);

    /// <summary>The table has closed: its code is free again.</summary>
    void Forget(Table table);
}
