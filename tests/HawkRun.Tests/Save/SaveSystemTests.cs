/*
 * Exercises the static SaveSystem: typed setters and getters, key handling, scrambling, number
 * formats and the choice of file name. A test initializes the store and sets values; where the
 * file matters it also calls SaveToDisk, and then restarts the store or reads the file directly.
 * SetString serves to plant raw text for the typed getters to parse, and Crypt to look behind
 * stored values. CultureScope switches the number format for the tests that depend on it.
 */
using System.Globalization;
using System.Numerics;
using HawkRun.Save;
using Platform;

namespace HawkRun.Tests.Save;

public class SaveSystemTests : SaveStoreFixture
{
    /// <summary>
    /// Each row holds a getter and its result when nothing is stored: the given default, or without
    /// one false, zero, an empty text or, for colours, white.
    /// </summary>
    public static TheoryData<string, Func<string, object>, object> FreshReads => new()
    {
        { "GetBool", name => SaveSystem.GetBool(name), false },
        { "GetBool default", name => SaveSystem.GetBool(name, true), true },
        { "GetInt", name => SaveSystem.GetInt(name), 0 },
        { "GetInt default", name => SaveSystem.GetInt(name, 7), 7 },
        { "GetFloat", name => SaveSystem.GetFloat(name), 0f },
        { "GetFloat default", name => SaveSystem.GetFloat(name, 2.5f), 2.5f },
        { "GetString", name => SaveSystem.GetString(name), "" },
        { "GetString default", name => SaveSystem.GetString(name, "none"), "none" },
        { "GetVector2", name => SaveSystem.GetVector2(name), Vector2.Zero },
        { "GetVector2 default", name => SaveSystem.GetVector2(name, new Vector2(1, 2)), new Vector2(1, 2) },
        { "GetVector3", name => SaveSystem.GetVector3(name), Vector3.Zero },
        { "GetVector3 default", name => SaveSystem.GetVector3(name, new Vector3(1, 2, 3)), new Vector3(1, 2, 3) },
        { "GetColor", name => SaveSystem.GetColor(name), Color.White },
        { "GetColor default", name => SaveSystem.GetColor(name, Color.Red), Color.Red },
    };

    [Theory]
    [MemberData(nameof(FreshReads))]
    public void FreshInstall_EveryGetter_GivesItsEmptyResult_ForEmptyAndMissingNames(string getter, Func<string, object> read, object expected)
    {
        Initialize();
        // An unrelated entry, so that the lookups fail by name and not merely because the store is
        // empty.
        SaveSystem.SetInt("other", 5);

        // Equals on boxed values compares the type as well, so an int 0 would not pass where a
        // float 0 is due.
        Assert.True(expected.Equals(read("")), $"{getter} of an empty name");
        Assert.True(expected.Equals(read(null!)), $"{getter} of a null name");
        Assert.True(expected.Equals(read("missing")), $"{getter} of a missing key");
    }

    [Fact]
    public void FreshInstall_WritesNoFile_UntilAValueIsSet()
    {
        Initialize();
        // Saving a store in which nothing was set must leave no file behind.
        SaveSystem.SaveToDisk();
        Assert.False(File.Exists(ProfilePath));
        Assert.True(SaveSystem.loaded);

        SaveSystem.SetBool("soundSettingOff", true);
        SaveSystem.SaveToDisk();

        Assert.True(File.Exists(ProfilePath));
        Assert.Contains("[SaveGame] --> Save game data: " + ProfilePath, Infos);
    }

    [Fact]
    public void EveryKind_ReadsBack_AfterARestart()
    {
        Initialize();
        SaveSystem.SetBool("bool", true);
        SaveSystem.SetInt("int", -42);
        // Seven significant digits, as many as the store writes, so the value can be compared
        // exactly after the restart.
        SaveSystem.SetFloat("float", 1234.567f);
        // The bar also separates the parts of vectors and colours; in a plain string it must come
        // back as ordinary text.
        SaveSystem.SetString("string", "grüße | 🦅");
        SaveSystem.SetVector2("vector2", new Vector2(-1.5f, 2.25f));
        SaveSystem.SetVector3("vector3", new Vector3(0.1f, -0f, 3e-8f));
        SaveSystem.SetColor("color", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        SaveSystem.SaveToDisk();

        Restart();

        Assert.True(SaveSystem.GetBool("bool"));
        Assert.Equal(-42, SaveSystem.GetInt("int"));
        Assert.Equal(1234.567f, SaveSystem.GetFloat("float"));
        Assert.Equal("grüße | 🦅", SaveSystem.GetString("string"));
        Assert.Equal(new Vector2(-1.5f, 2.25f), SaveSystem.GetVector2("vector2"));
        // Minus zero compares equal to zero, so the sign of the second part is not checked here.
        Assert.Equal(new Vector3(0.1f, 0f, 3e-8f), SaveSystem.GetVector3("vector3"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), SaveSystem.GetColor("color"));
        Assert.Contains("[SaveGame] --> Loading the save file: " + ProfilePath, Infos);
    }

    [Fact]
    public void StoredValues_AreScrambled_AndKeysStayPlain()
    {
        Initialize();
        SaveSystem.SetBool("flag", true);
        SaveSystem.SetString("name", "hawk");

        var items = SaveSystem.data.items;
        Assert.Equal(["flag", "name"], items.Select(i => i.Key));
        Assert.NotEqual("1", items[0].Value);
        Assert.Equal("1", SaveSystem.Crypt(items[0].Value));
        // Scrambling works character by character and keeps the length, here 4.
        Assert.Equal("hawk".Length, items[1].Value.Length);
        Assert.DoesNotContain('h', items[1].Value);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]   // only the store's own "1" means true
    [InlineData("", false)]
    public void GetBool_IsTrueOnlyForTheTextOne(string text, bool expected)
    {
        Initialize();
        SaveSystem.SetString("flag", text);

        // The default passed in is the opposite of the expected result, so a getter that fell back
        // to it would fail.
        Assert.Equal(expected, SaveSystem.GetBool("flag", !expected));
    }

    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("2.5", 0, 2.5f)]     // not an integer: 0, not the default
    [InlineData("abc", 0, 0f)]
    [InlineData("", 0, 0f)]
    [InlineData("1|2", 0, 0f)]
    public void UnparsableNumbers_ReadAsZero_NotAsTheDefault(string text, int expectedInt, float expectedFloat)
    {
        Initialize();
        SaveSystem.SetString("n", text);

        // The key exists, so the default 99 must not come back even when the text cannot be
        // parsed. "2.5" shows the two kinds apart: 0 as an int, 2.5 as a float. The getters with
        // the i prefix must agree with the others.
        Assert.Equal(expectedInt, SaveSystem.GetInt("n", 99));
        Assert.Equal(expectedInt, SaveSystem.iInt("n", 99));
        Assert.Equal(expectedFloat, SaveSystem.GetFloat("n", 99f));
        Assert.Equal(expectedFloat, SaveSystem.iFloat("n", 99f));
    }

    /// <summary>
    /// The number of parts is judged first, and a wrong count gives the whole default. With the
    /// right count, a bad part costs only itself. "1|2|3" is thus (8, 9) as a Vector2 but (1, 2, 3)
    /// as a Vector3.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3> PartTexts => new()
    {
        // Text, then what GetVector2 and GetVector3 give with the defaults (8, 9) and (7, 8, 9).
        { "1|2", new Vector2(1, 2), new Vector3(7, 8, 9) },
        { "1|2|3", new Vector2(8, 9), new Vector3(1, 2, 3) },
        { "1|2|3|4", new Vector2(8, 9), new Vector3(7, 8, 9) },
        { "7", new Vector2(8, 9), new Vector3(7, 8, 9) },
        { "", new Vector2(8, 9), new Vector3(7, 8, 9) },
        { "1||x", new Vector2(8, 9), new Vector3(1, 0, 0) },   // parts that do not parse are 0
    };

    [Theory]
    [MemberData(nameof(PartTexts))]
    public void Vectors_ReadTheirParts_AndTheDefaultForAWrongPartCount(string text, Vector2 expected2, Vector3 expected3)
    {
        Initialize();
        SaveSystem.SetString("v", text);

        Assert.Equal(expected2, SaveSystem.GetVector2("v", new Vector2(8, 9)));
        Assert.Equal(expected2, SaveSystem.iVector2("v", new Vector2(8, 9)));
        Assert.Equal(expected3, SaveSystem.GetVector3("v", new Vector3(7, 8, 9)));
        Assert.Equal(expected3, SaveSystem.iVector3("v", new Vector3(7, 8, 9)));
        // Without a default the fallback is zero, so rows that expect (7, 8, 9) are taken to mean
        // the fallback. For this reason PartTexts must not contain a row whose text really is
        // "7|8|9".
        Assert.Equal(expected3 == new Vector3(7, 8, 9) ? Vector3.Zero : expected3, SaveSystem.GetVector3("v"));
    }

    [Theory]
    [InlineData("0.5|0.25|1|0", true)]
    [InlineData("0.5|0.25|1", false)]
    [InlineData("0.5|0.25|1|0|1", false)]
    [InlineData("", false)]
    public void Colours_NeedFourParts_OrReadAsTheDefault_WhiteWithoutOne(string text, bool readable)
    {
        Initialize();
        SaveSystem.SetString("c", text);
        // Holds the parts of the first row, the only readable one. Another readable row would need
        // the same numbers or a parameter of its own.
        var parsed = new Color(0.5f, 0.25f, 1f, 0f);

        Assert.Equal(readable ? parsed : Color.Blue, SaveSystem.GetColor("c", Color.Blue));
        Assert.Equal(readable ? parsed : Color.Blue, SaveSystem.iColor("c", Color.Blue));
        Assert.Equal(readable ? parsed : Color.White, SaveSystem.GetColor("c"));
    }

    [Fact]
    public void SettingAKeyAgain_KeepsOneEntry_InItsFirstPlace_WithTheNewValue()
    {
        Initialize();
        SaveSystem.SetInt("first", 1);
        SaveSystem.SetInt("second", 2);
        // Written as a float over an int: the key alone identifies an entry, whatever kind of
        // value it held before.
        SaveSystem.SetFloat("first", 3.5f);

        Assert.Equal(["first", "second"], SaveSystem.data.items.Select(i => i.Key));
        Assert.Equal(3.5f, SaveSystem.GetFloat("first"));
    }

    [Fact]
    public void KeysAreCaseSensitive_AndEmptyNamesAreNotStored()
    {
        Initialize();
        SaveSystem.SetInt("Score", 1);
        // Empty and null names are dropped without an exception, by the setters and by
        // ReplaceItem, which leaves Score as the only entry.
        SaveSystem.SetInt("", 2);
        SaveSystem.SetString(null!, "x");
        SaveSystem.ReplaceItem("", "y");

        Assert.True(SaveSystem.HasKey("Score"));
        Assert.False(SaveSystem.HasKey("score"));
        Assert.False(SaveSystem.HasKey(""));
        Assert.Single(SaveSystem.data.items);
    }

    [Fact]
    public void SecondInitialize_KeepsTheFirstNameAndStore()
    {
        SaveSystem.Initialize("First.bin", Settings());
        SaveSystem.SetInt("a", 1);
        // The second file exists and holds earnedScore, so an Initialize that loaded it after all
        // would show up below.
        File.WriteAllBytes(Path.Join(Folder, "Second.bin"), SaveFileBytes.Small());

        // Name and key both differ from the first call, and both must be ignored. The last check
        // unscrambles the value with the default key to prove it for the key.
        SaveSystem.Initialize("Second.bin", Settings(key: 0x11));

        Assert.Equal("First.bin", SaveSystem.file);
        Assert.Equal(Path.Join(Folder, "First.bin"), SaveSystem.GetPath());
        Assert.Equal(1, SaveSystem.GetInt("a"));
        Assert.False(SaveSystem.HasKey("earnedScore"));
        Assert.Equal("1", SaveSystem.Crypt(SaveSystem.data.items[0].Value, SaveSystem.DefaultCryptKey));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Floats_ReadBack_OnTheDeviceThatWroteThem(string culture)
    {
        using var _ = new CultureScope(culture);
        Initialize();
        SaveSystem.SetFloat("f", -1234.5f);
        // 1e-7 is included because it is written with an exponent, which has to survive the
        // culture's number format too.
        SaveSystem.SetVector3("v", new Vector3(0.25f, 1e-7f, 3.75f));

        Assert.Equal(-1234.5f, SaveSystem.GetFloat("f"));
        Assert.Equal(new Vector3(0.25f, 1e-7f, 3.75f), SaveSystem.GetVector3("v"));
    }

    [Fact]
    public void Floats_AreWrittenInTheDevicesNumberFormat_WithSevenDigits()
    {
        using var _ = new CultureScope("de-DE");
        Initialize();
        SaveSystem.SetFloat("f", 2.123456789f);
        SaveSystem.SetVector2("v", new Vector2(0.5f, -1.5f));

        // The float is cut to seven significant digits, 2.123457, and German uses a comma as the
        // decimal sign.
        Assert.Equal("2,123457", SaveSystem.Crypt(SaveSystem.data.items[0].Value));
        // Because parts are separated by a bar, the decimal comma cannot be mistaken for a
        // separator.
        Assert.Equal("0,5|-1,5", SaveSystem.Crypt(SaveSystem.data.items[1].Value));
    }

    /// <summary>
    /// The stored text follows the writer's culture, so the reader must cope with a foreign decimal
    /// sign. German writes 1.5 as "1,5", which a plain en-US parse would take for 15, as the comma
    /// is its group separator. The empty name is the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "")]
    [InlineData("", "fr-FR")]
    public void Floats_WrittenOnADeviceWithAnotherNumberFormat_StillRead(string writer, string reader)
    {
        using (new CultureScope(writer))
        {
            Initialize();
            SaveSystem.SetFloat("f", 1.5f);
            SaveSystem.SetVector2("v", new Vector2(-2.25f, 1000.5f));
            SaveSystem.SaveToDisk();
        }

        using (new CultureScope(reader))
        {
            // Restarted under the reader's culture, so the values come from the file and not from
            // the memory of the writer.
            Restart();
            Assert.Equal(1.5f, SaveSystem.GetFloat("f"));
            Assert.Equal(new Vector2(-2.25f, 1000.5f), SaveSystem.GetVector2("v"));
        }
    }

    [Theory]
    [InlineData(SaveSystem.DefaultCryptKey)]
    [InlineData((byte)0x00)]
    [InlineData((byte)0xFF)]
    public void TheKeySetting_ScramblesTheFile_AndOnlyThatKeyReadsIt(byte key)
    {
        SaveSystem.Initialize("Profile.bin", Settings(key));
        SaveSystem.SetString("s", "abc");
        SaveSystem.SaveToDisk();

        // Read past the store, so the value is still scrambled and can be tried with either key.
        var onDisk = SerializatorBinary.LoadBinary(ProfilePath);
        Assert.Equal("abc", SaveSystem.Crypt(onDisk.items[0].Value, key));
        Assert.Equal("abc", SaveSystem.GetString("s"));
        // Skipped for the default key, with which the text does come back, as checked above.
        if (key != SaveSystem.DefaultCryptKey)
            Assert.NotEqual("abc", SaveSystem.Crypt(onDisk.items[0].Value, SaveSystem.DefaultCryptKey));
    }

    /// <summary>
    /// Refused are folder parts with either slash, absolute paths, dot names, blank names, a colon,
    /// a null character and a closing dot. The last row is about length in bytes: its letters take
    /// two each in UTF-8, so 294 bytes are only 149 characters, and a limit counted in characters
    /// could let it through.
    /// </summary>
    [Theory]
    [InlineData("../Profile.bin")]
    [InlineData("saves/Profile.bin")]
    [InlineData("saves\\Profile.bin")]
    [InlineData("/tmp/Profile.bin")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Pro:file.bin")]
    [InlineData("Pro\0file.bin")]
    [InlineData("Profile.bin.")]
    [InlineData("ЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖ.bin")] // 294 bytes
    public void AFileNameThatIsNotPlain_IsRefused_ForProfileBin(string fileName)
    {
        SaveSystem.Initialize(fileName, Settings());
        // Gives the store something to write, so that the file shows which name was really used.
        SaveSystem.SetInt("a", 1);
        SaveSystem.SaveToDisk();

        Assert.Equal("Profile.bin", SaveSystem.file);
        Assert.True(File.Exists(ProfilePath));
        // The refusal must be logged once, not again when saving.
        Assert.Single(Errors);
        Assert.StartsWith("[SaveGame] --> Save file name", Errors[0]);
    }

    /// <summary>
    /// Spaces, leading dots and letters outside ASCII are allowed; "..hidden" begins like a step
    /// upwards but is an ordinary name.
    /// </summary>
    [Theory]
    [InlineData("Profile.bin")]
    [InlineData("slot 2.sav")]
    [InlineData("..hidden")]
    [InlineData("профиль.bin")]
    public void APlainFileName_IsKept(string fileName)
    {
        SaveSystem.Initialize(fileName, Settings());
        SaveSystem.SetInt("a", 1);
        SaveSystem.SaveToDisk();

        Assert.Equal(fileName, SaveSystem.file);
        // The folder must hold this file alone, so a temporary file left over from the write would
        // fail the test.
        Assert.Equal([fileName], FolderEntries());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Sets the current culture until disposal. It belongs in a using, or the culture would leak
    /// into code that runs later in the same flow.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this captures the old culture
        /// before it is replaced.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
