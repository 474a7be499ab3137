using System.Globalization;
using System.Text;

namespace Zelvaro.Ranking.Sql;

/// <summary>A statement's text and its parameters' values, in the order of their names @p0, @p1, ...</summary>
internal sealed class SqlStatement
{
    private readonly StringBuilder text = new();
    private readonly List<object> values = [];

    public string Text => text.ToString();
    public IReadOnlyList<object> Values => values;

    public static string Name(int i) => "@p" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A parameter with this value; the texts of two statements of one shape are the same.</summary>
    public string P(object value)
    {
        values.Add(value);
        return Name(values.Count - 1);
    }

    public SqlStatement Add(string sql)
    {
        text.Append(sql);
        return this;
    }
}
