using Library;
using Marvek.Game.Tests.ModelState;
using Marvek.Model;
using Microsoft.Data.Sqlite;

namespace Marvek.Game.Tests.Model;

/// <summary>A record the game wrote, then edited by hand in its SQLite file with another tool, read at the next load.</summary>
public sealed class HandEditedRecordTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    // The game's own write, the value column as typed into the file, what the model reads, and what the one
    // logged error says (null: nothing is logged).
    public static TheoryData<Action, string, Func<UserModel, object>, object, string?> Edits => new()
    {
        { () => Prefs.SetString("User_Coin", "1"), "5000", m => m.coin, 5000d, null },
        { () => Prefs.SetString("User_Coin", "1"), "-5", m => m.coin, 0d, "The stored gold -5 (\"User_Coin\") is negative; 0 is used." },
        { () => Prefs.SetString("User_Coin", "1"), "x'00'", m => m.coin, 2000d, "'User_Coin'" },
        { () => Prefs.SetString("Total_Add_Gold", "1"), "-5", m => m.totalAddGold, 0d, "The stored total of gold earned -5 (\"Total_Add_Gold\") is negative; 0 is used." },
        { () => Prefs.SetInt("User_Diamond", 1), "'50'", m => m.diamond, 50, null },
        { () => Prefs.SetInt("User_Diamond", 1), "2.5", m => m.diamond, 0, "'User_Diamond'" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_hand_edited_number_loads_when_nothing_is_lost_and_otherwise_logs_one_error(
        Action write, string typed, Func<UserModel, object> read, object expected, string? reported)
    {
        using var fx = new UserFixture(Noon);
        write();
        EditValues(fx.Host.Engine.StorePath, typed);
        fx.Start();

        Assert.Equal(expected, read(fx.Model));
        if (reported is null)
        {
            Assert.Empty(fx.Errors);
        }
        else
        {
            Assert.Contains(reported, Assert.Single(fx.Errors), StringComparison.Ordinal);
        }
    }

    // What someone with the sqlite3 shell would do to the file while the game is closed.
    private static void EditValues(string file, string typed)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE entries SET value = {typed}";
        Assert.Equal(1, command.ExecuteNonQuery());
    }
}
