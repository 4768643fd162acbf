namespace Tessera.Engine.Text;

/// <summary>
/// A stretch of one paragraph written in one direction: characters <paramref name="start"/> to
/// <paramref name="start"/> + <paramref name="length"/> of the paragraph. <paramref name="text"/> is
/// what gets shaped: those characters, with brackets mirrored in a right-to-left run so that an opening
/// bracket still opens towards the text it encloses.
/// </summary>
public readonly record struct BidiRun(int start, int length, TextDirection direction, string text)
{
    public int end => start + length;
}
