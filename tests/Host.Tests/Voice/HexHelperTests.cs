using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class HexHelperTests
{
    [Fact]
    public void Bytes_print_as_upper_case_pairs_and_none_as_empty_text()
    {
        Assert.Equal("000AFF10", LocalVoiceController.ToHexString([0x00, 0x0A, 0xFF, 0x10]));
        Assert.Equal(string.Empty, LocalVoiceController.ToHexString([]));
        Assert.Equal(string.Empty, LocalVoiceController.ToHexString(null));
    }

    [Theory]
    [InlineData("0aFF10", "0AFF10", 0)]
    [InlineData("0a ff-10", "0AFF10", 2)]
    [InlineData("ABC", "AB", 1)]
    [InlineData("x1y2z3", "12", 4)]
    [InlineData("", "", 0)]
    [InlineData("0x1F", "01", 2)]
    public void Text_keeps_its_hexadecimal_digits_in_pairs_and_counts_the_rest(string text, string bytes, int discarded)
    {
        var result = LocalVoiceController.GetBytes(text, out int dropped);

        Assert.Equal(bytes, Convert.ToHexString(result));
        Assert.Equal(discarded, dropped);
    }

    [Theory]
    [InlineData("ff", 255)]
    [InlineData(" 1F ", 31)]
    [InlineData("0", 0)]
    public void A_hexadecimal_number_becomes_a_byte(string hex, byte value)
    {
        Assert.Equal(value, LocalVoiceController.HexToByte(hex));
    }

    [Theory]
    [InlineData("1FF", typeof(OverflowException))]
    [InlineData("0x1F", typeof(FormatException))]
    [InlineData("G1", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    public void Anything_else_is_refused(string hex, Type error)
    {
        Assert.IsType(error, Record.Exception(() => LocalVoiceController.HexToByte(hex)));
    }
}
