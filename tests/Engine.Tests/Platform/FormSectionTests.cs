/*
 * Builds multipart sections with FormSection.Text and FormSection.File and checks what they
 * become. The first test passes two sections through FormSection.Body and reads the resulting HTTP
 * content back, part by part and as raw text. The others look straight at a section's Name or
 * Data, so nothing is sent anywhere.
 */
using Engine;

namespace Engine.Tests.Platform;

/// <summary>The multipart body a form request sends: its sections in order, default field names, file names.</summary>
public class FormSectionTests
{
    [Fact]
    public async Task Sections_go_out_in_their_order_with_default_names_and_the_file_name()
    {
        // Neither section is given a field name, so the parts read below must carry the defaults.
        using var body = FormSection.Body([FormSection.Text("field1=foo&field2=bar"), FormSection.File("my file data", "myfile.txt")]);
        Assert.Equal("multipart/form-data", body.Headers.ContentType!.MediaType);
        var parts = body.ToArray();
        Assert.Equal(2, parts.Length);
        // The header may hold the name in quotes; trimming them lets the check compare the bare
        // name.
        Assert.Equal("field", parts[0].Headers.ContentDisposition!.Name!.Trim('"'));
        Assert.Null(parts[0].Headers.ContentDisposition!.FileName);
        Assert.Equal("field1=foo&field2=bar", await parts[0].ReadAsStringAsync());
        Assert.Equal("file", parts[1].Headers.ContentDisposition!.Name!.Trim('"'));
        Assert.Equal("myfile.txt", parts[1].Headers.ContentDisposition!.FileName!.Trim('"'));
        Assert.Equal("my file data", await parts[1].ReadAsStringAsync());
        var text = await body.ReadAsStringAsync();
        Assert.True(text.IndexOf("field1=foo", StringComparison.Ordinal) < text.IndexOf("my file data", StringComparison.Ordinal));
    }

    /// <summary>
    /// For text, an empty name counts as missing, just like null.
    /// </summary>
    [Theory]
    [InlineData(null, "field")]
    [InlineData("", "field")]
    [InlineData("mensagem", "mensagem")]
    public void A_data_section_without_a_name_gets_the_default(string? given, string expected) =>
        Assert.Equal(expected, FormSection.Text("x", given).Name);

    [Theory]
    [InlineData(null, "file")]
    [InlineData("anexo", "anexo")]
    public void A_file_section_without_a_name_gets_the_default(string? given, string expected) =>
        Assert.Equal(expected, FormSection.File("x", "a.txt", given).Name);

    /// <summary>
    /// ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Fact]
    public void A_file_section_needs_a_file_name() =>
        Assert.ThrowsAny<ArgumentException>(() => FormSection.File("x", ""));

    [Fact]
    public void A_file_section_keeps_its_own_copy_of_the_bytes()
    {
        var data = "abc"u8.ToArray();
        var section = FormSection.File(data, "a.bin");
        // If the section held the caller's array instead of a copy, this write would turn its data
        // into "zbc".
        data[0] = (byte)'z';
        Assert.Equal("abc"u8.ToArray(), section.Data);
    }
}
