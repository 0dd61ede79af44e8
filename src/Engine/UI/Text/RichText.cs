// RichText: a label whose text carries <b>, <i>, <color=...> and <size=...> tags (see RichTextParser).
// Malformed tags are shown as they were written.
namespace Engine.UI;

public class RichText : Text
{
    protected override void BuildRuns(string source, TextRun baseStyle, List<TextRun> runs) =>
        RichTextParser.Parse(source, baseStyle, runs);
}
