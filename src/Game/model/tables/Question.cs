/*
 * Holds one question with its picture, its answers and its drop id, filled through the ordered
 * setters in Columns. Each of the three texts is directly followed by its whole-number id column,
 * so a pair has to be moved together when the layout changes.
 */
using Marvek.Model;

namespace lo;

/// <summary>A written-exam question.</summary>
public sealed class Question : ModelName, IDesignRow<Question>
{
    public int Id;
    public string? describe;
    public int describeId;
    public string? QuestionImg;
    /// <summary>
    /// The row marks the correct answer by column, not by a flag: cell 4 is the right text and cell
    /// 6 the wrong one, so swapping those two entries in Columns would reverse the answers.
    /// </summary>
    public string? RightAnswer;
    public int RightAnswerId;
    public string? WrongAnswer;
    public int WrongAnswerId;
    public int DropId;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Question>> Columns { get; } =
    [
        TableColumn<Question>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<Question>.Text(nameof(describe), (row, cell) => row.describe = cell),
        TableColumn<Question>.Int(nameof(describeId), (row, cell) => row.describeId = cell),
        TableColumn<Question>.Text(nameof(QuestionImg), (row, cell) => row.QuestionImg = cell),
        TableColumn<Question>.Text(nameof(RightAnswer), (row, cell) => row.RightAnswer = cell),
        TableColumn<Question>.Int(nameof(RightAnswerId), (row, cell) => row.RightAnswerId = cell),
        TableColumn<Question>.Text(nameof(WrongAnswer), (row, cell) => row.WrongAnswer = cell),
        TableColumn<Question>.Int(nameof(WrongAnswerId), (row, cell) => row.WrongAnswerId = cell),
        TableColumn<Question>.Int(nameof(DropId), (row, cell) => row.DropId = cell),
    ];
}
