using System.Text;

namespace WheelWorks.Engine;

/// <summary>The one encoding of the text files the game writes: UTF-8 without a byte order mark, so line readers see plain JSON.</summary>
public static class TextFiles
{
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
}
