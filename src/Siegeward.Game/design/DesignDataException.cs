/*
 * Reports a design file that cannot be used. The constructor passes its four parts to Compose for
 * the message and also keeps them as properties, so a catcher can find the place without parsing
 * text.
 */
namespace Siegeward.Game.Design;

/// <summary>A design file is missing or broken. The message names the file, the record and the field.</summary>
public sealed class DesignDataException : Exception
{
    public DesignDataException(string file, string? record, string? field, string problem)
        : base(Compose(file, record, field, problem))
    {
        File = file;
        Record = record;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? Record { get; }

    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? record, string? field, string problem)
    {
        // Null parts are skipped: file towers.json with only field Towers reads `Design data
        // towers.json, field "Towers": ...`.
        var where = file;
        if (record != null)
        {
            where += $", record \"{record}\"";
        }

        if (field != null)
        {
            where += $", field \"{field}\"";
        }

        return $"Design data {where}: {problem}";
    }
}
