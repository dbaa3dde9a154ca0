using SQLite;
using StreetChase.Game;

namespace StreetChase.StarDb;

/// <summary>
/// Writes the packaged, empty star database of the mission map from the game's own row type, so
/// the shipped file always has the table the game opens.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0] is "-h" or "--help"))
        {
            Console.Error.WriteLine("usage: StarDb [OUTPUT]   (default src/Game/Packaged/" + MapAPI.sDBName + ")");
            return 2;
        }
        string output = Path.GetFullPath(args.Length == 1 ? args[0] : Path.Combine("src", "Game", "Packaged", MapAPI.sDBName));
        string temp = output + ".new";
        try
        {
            File.Delete(temp);
            using (var conn = new SQLiteConnection(temp, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
                conn.CreateTable<SQL_LevelStarCount>();
            File.Move(temp, output, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLiteException)
        {
            Console.Error.WriteLine($"could not write {output}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"wrote {output}");
        return 0;
    }
}
