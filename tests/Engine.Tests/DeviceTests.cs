/*
 * These tests pin down how a device layer decides which web addresses may be opened, builds the
 * command that opens them, and reports the clock, language, screen and platform. The address check
 * comes first: a refused address yields no start info, and OpenUrl returns false for it. The
 * device facts are tested in two forms, one whose values the test sets and one that reads the real
 * machine. Language names are checked both from culture objects and from plain tags, including
 * tags derived from POSIX locale settings. Each test builds its own objects; the one piece of
 * ambient state changed is the current UI culture, which is put back afterwards.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Device;

namespace BeastsAndBows.Engine.Tests.Device;

public sealed class SafeUrlTests
{
    /// <summary>
    /// Scheme case does not matter, and blanks around the address are tolerated. A port, query or
    /// fragment does not spoil an otherwise good address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com")]
    [InlineData("https://example.com/privacy?lang=en#top")]
    [InlineData("http://example.com:8080/a/b")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("  https://example.com/padded  ")]
    public void Http_and_https_addresses_are_openable(string url)
    {
        Assert.True(SafeUrl.IsOpenable(url));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("javascript://example.com/%0Aalert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("; rm -rf /")]
    [InlineData("https://example.com; rm -rf /")]
    [InlineData("$(reboot)")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("www.example.com/page")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("https://")]
    [InlineData("https:///path-only")]
    [InlineData("https://exa\nmple.com")]
    [InlineData("https://example.com/\tx")]
    [InlineData("java\tscript:alert(1)")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Other_addresses_are_refused(string? url)
    {
        Assert.False(SafeUrl.IsOpenable(url));
    }

    [Fact]
    public void Overlong_address_is_refused()
    {
        // The prefix is 20 characters long, so the whole is MaxLength + 20 and stays over the
        // limit if the constant is changed.
        Assert.False(SafeUrl.IsOpenable("https://example.com/" + new string('a', SafeUrl.MaxLength)));
    }

    [Fact]
    public void Parsed_address_is_escaped_so_it_cannot_carry_spaces_or_quotes()
    {
        // Such input is accepted, not refused: the space comes out as %20 and the quote as %22.
        // Callers should therefore pass on AbsoluteUri and not the text they were given.
        Assert.True(SafeUrl.TryParse("https://example.com/a b\"c", out var uri));
        Assert.DoesNotContain(' ', uri!.AbsoluteUri);
        Assert.DoesNotContain('"', uri.AbsoluteUri);
    }
}

public sealed class OpenerTests
{
    /// <summary>
    /// OSPlatform values are not compile-time constants, so they cannot stand in InlineData and are
    /// supplied through this member instead.
    /// </summary>
    public static IEnumerable<object[]> UnixLike() => new[]
    {
        new object[] { OSPlatform.Linux, "xdg-open" },
        new object[] { OSPlatform.FreeBSD, "xdg-open" },
        new object[] { OSPlatform.OSX, "open" },
    };

    [Theory]
    [MemberData(nameof(UnixLike))]
    public void Unix_opener_gets_the_address_as_one_argument_without_a_shell(OSPlatform os, string opener)
    {
        // The address holds a space and an ampersand, which a shell or a joined command line could
        // split on. The space must arrive escaped, while the ampersand stays as it is, since it
        // separates query parts.
        var start = SystemDeviceFacts.OpenerFor("https://example.com/a b?x=1&y=2", os);
        Assert.NotNull(start);
        Assert.Equal(opener, start!.FileName);
        Assert.False(start.UseShellExecute);
        // ProcessStartInfo takes either Arguments or ArgumentList; Process.Start throws when both
        // are filled. The address goes in the list, where it remains a single argument.
        Assert.Equal("", start.Arguments);
        Assert.Equal(new[] { "https://example.com/a%20b?x=1&y=2" }, start.ArgumentList);
    }

    [Fact]
    public void Windows_opener_hands_the_address_to_the_url_association()
    {
        // Here the address is itself the file name, and UseShellExecute must be true for Windows
        // to look up the program registered for its scheme. With false it would be taken for the
        // path of an executable.
        var start = SystemDeviceFacts.OpenerFor("https://example.com/", OSPlatform.Windows);
        Assert.NotNull(start);
        Assert.Equal("https://example.com/", start!.FileName);
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("; rm -rf ~")]
    public void Refused_addresses_build_no_opener(string url)
    {
        Assert.Null(SystemDeviceFacts.OpenerFor(url, OSPlatform.Linux));
        Assert.Null(SystemDeviceFacts.OpenerFor(url, OSPlatform.Windows));
        // This is the real device, so only refused addresses belong in this test's data.
        Assert.False(new SystemDeviceFacts().OpenUrl(url));
    }
}

public sealed class FixedDeviceFactsTests
{
    [Fact]
    public void OpenUrl_records_accepted_addresses_and_refuses_the_rest()
    {
        var device = new FixedDeviceFacts();
        Assert.True(device.OpenUrl("https://example.com/rate"));
        Assert.False(device.OpenUrl("javascript:alert(1)"));
        Assert.False(device.OpenUrl("file:///etc/passwd"));
        Assert.True(device.OpenUrl("http://example.com/terms"));

        // Accepted and refused addresses go to separate lists, each in call order and with the
        // text unchanged.
        Assert.Equal(new[] { "https://example.com/rate", "http://example.com/terms" }, device.OpenedUrls);
        Assert.Equal(new[] { "javascript:alert(1)", "file:///etc/passwd" }, device.RefusedUrls);
    }

    [Fact]
    public void Every_fact_is_settable_and_read_back_through_the_interface()
    {
        var when = new DateTime(2024, 3, 31, 1, 59, 0, DateTimeKind.Local);
        var fixedFacts = new FixedDeviceFacts
        {
            Now = when,
            UtcOffset = TimeSpan.FromHours(2),
            SystemLanguage = "Swedish",
            LanguageCode = "sv",
            ScreenWidth = 720,
            ScreenHeight = 1280,
            Reachability = NetworkReachability.NotReachable,
            Platform = PlatformKind.Android,
            ProductName = "Other",
            ApplicationId = "com.example.other",
        };
        // Values are set on the concrete type and read through the interface, which shows that
        // both views share the same state.
        IDeviceFacts device = fixedFacts;
        Assert.Equal(when, device.Now);
        Assert.Equal(TimeSpan.FromHours(2), device.UtcOffset);
        Assert.Equal("Swedish", device.SystemLanguage);
        Assert.Equal("sv", device.LanguageCode);
        Assert.Equal((720, 1280), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
        Assert.Equal(PlatformKind.Android, device.Platform);
        Assert.Equal("Other", device.ProductName);
        Assert.Equal("com.example.other", device.ApplicationId);

        // Advance moves the clock that was set: 01:59 plus two minutes reads 02:01. AddMinutes is
        // plain arithmetic without daylight-saving adjustment, so the expected value is the same
        // in every time zone.
        fixedFacts.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(when.AddMinutes(2), device.Now);
    }

    [Fact]
    public void Defaults_name_the_game()
    {
        var device = new FixedDeviceFacts();
        Assert.Equal("Beasts & Bows", device.ProductName);
        Assert.Equal("com.beastsandbows.game", device.ApplicationId);
        Assert.Equal("English", device.SystemLanguage);
        Assert.Equal("en", device.LanguageCode);
    }
}

public sealed class SystemDeviceFactsTests
{
    [Fact]
    public void Now_follows_the_real_clock_and_the_offset_matches_the_local_zone()
    {
        var device = new SystemDeviceFacts();
        // The device is read between two readings of the system clock, so the check needs no
        // guessed tolerance.
        var before = DateTime.Now;
        var now = device.Now;
        var after = DateTime.Now;
        Assert.InRange(now, before, after);
        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(now), device.UtcOffset);
    }

    [Fact]
    public void FixedNow_starts_the_clock_at_that_moment_and_lets_it_run()
    {
        var device = new SystemDeviceFacts();
        // This moment has no Kind and is taken as local time. It lies 30 seconds before midnight,
        // so the five-second allowance below does not cross into the next day.
        var start = new DateTime(2030, 6, 15, 23, 59, 30);
        device.FixedNow = start;
        var first = device.Now;
        Thread.Sleep(30);
        var second = device.Now;

        Assert.InRange(first, start, start.AddSeconds(5));
        Assert.True(second > first, "the fixed clock must move on with real time");
        // The lower bound is a little under the 30 ms sleep to allow for timer granularity; the
        // upper one leaves room for a slow machine.
        Assert.InRange(second - first, TimeSpan.FromMilliseconds(25), TimeSpan.FromSeconds(5));
        // FixedNow keeps returning the starting moment, while Now is what moves on.
        Assert.Equal(start, device.FixedNow);
        // The offset belongs to the fixed moment, not to today, which matters in zones where
        // summer and winter offsets differ.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(start), device.UtcOffset);

        // Null returns the device to the real clock. The bounds are computed just after Now is
        // read, so the lower one has to reach back in time.
        device.FixedNow = null;
        Assert.InRange(device.Now, DateTime.Now.AddSeconds(-5), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void FixedNow_given_in_utc_is_the_same_instant_in_local_time()
    {
        var device = new SystemDeviceFacts();
        var utc = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        device.FixedNow = utc;
        Assert.Equal(DateTimeKind.Local, device.Now.Kind);
        // Subtracting DateTime values ignores their Kind, so Now is converted to UTC first;
        // otherwise the zone's offset would show up as a difference.
        Assert.InRange(device.Now.ToUniversalTime() - utc, TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Defaults_suit_a_desktop_that_is_online()
    {
        var device = new SystemDeviceFacts();
        Assert.Equal(PlatformKind.Desktop, device.Platform);
        Assert.Equal(NetworkReachability.ViaLocalArea, device.Reachability);
        Assert.Equal("Beasts & Bows", device.ProductName);
        Assert.Equal("com.beastsandbows.game", device.ApplicationId);
        // The default size is only required to be positive, as no particular size is promised.
        Assert.True(device.ScreenWidth > 0 && device.ScreenHeight > 0);

        device.ScreenWidth = 1920;
        device.ScreenHeight = 1080;
        Assert.Equal((1920, 1080), (device.ScreenWidth, device.ScreenHeight));
    }

    [Fact]
    public void Language_comes_from_the_current_ui_culture()
    {
        // The culture outlives the test on its thread, so the finally block restores it even when
        // an assertion fails. The device is created after the switch, so its language must come
        // from the new culture.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("fr-CA");
            var device = new SystemDeviceFacts();
            Assert.Equal("French", device.SystemLanguage);
            Assert.Equal("fr", device.LanguageCode);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }
}

public sealed class LanguageNamesTests
{
    /// <summary>
    /// Name and code are separate answers. Both Norwegian forms share a name but keep nb and nn,
    /// Croatian maps to a joint name, and an unlisted language gives "Unknown" while still keeping
    /// its code. For Chinese the region or script picks the name: CN and Hans are simplified, TW
    /// and HK traditional, and a bare zh stays plain "Chinese".
    /// </summary>
    [Theory]
    [InlineData("en-US", "English", "en")]
    [InlineData("en-GB", "English", "en")]
    [InlineData("fr-FR", "French", "fr")]
    [InlineData("sv-SE", "Swedish", "sv")]
    [InlineData("de", "German", "de")]
    [InlineData("es-MX", "Spanish", "es")]
    [InlineData("pt-BR", "Portuguese", "pt")]
    [InlineData("ja-JP", "Japanese", "ja")]
    [InlineData("ko-KR", "Korean", "ko")]
    [InlineData("ru-RU", "Russian", "ru")]
    [InlineData("nb-NO", "Norwegian", "nb")]
    [InlineData("nn-NO", "Norwegian", "nn")]
    [InlineData("hr-HR", "SerboCroatian", "hr")]
    [InlineData("hu-HU", "Hungarian", "hu")]
    [InlineData("zh-CN", "ChineseSimplified", "zh")]
    [InlineData("zh-Hans", "ChineseSimplified", "zh")]
    [InlineData("zh-TW", "ChineseTraditional", "zh")]
    [InlineData("zh-HK", "ChineseTraditional", "zh")]
    [InlineData("zh", "Chinese", "zh")]
    [InlineData("sw-KE", "Unknown", "sw")]
    public void Culture_maps_to_the_engine_language_name(string culture, string name, string code)
    {
        var info = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(name, LanguageNames.NameOf(info));
        Assert.Equal(code, LanguageNames.CodeOf(info));
        // The same from the tag alone, as the Linux build reads it without culture data.
        Assert.Equal(name, LanguageNames.NameOfTag(culture));
        Assert.Equal(code, LanguageNames.CodeOfTag(culture));
    }

    /// <summary>
    /// The locale is first turned into a tag and then goes through the same lookups as above.
    /// Encoding and modifier suffixes must not disturb the result, yet the region must survive, or
    /// zh_TW and zh_CN could not be told apart. C, POSIX and an empty setting name no language and
    /// count as English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German", "de")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional", "zh")]
    [InlineData("zh_CN.GB18030", "ChineseSimplified", "zh")]
    [InlineData("sr_RS@latin", "SerboCroatian", "sr")]
    [InlineData("pt_BR", "Portuguese", "pt")]
    [InlineData("C", "English", "en")]
    [InlineData("C.UTF-8", "English", "en")]
    [InlineData("POSIX", "English", "en")]
    [InlineData("", "English", "en")]
    public void A_posix_locale_setting_maps_to_the_engine_language_name(string locale, string name, string code)
    {
        string tag = LanguageNames.TagOfPosixLocale(locale);
        Assert.Equal(name, LanguageNames.NameOfTag(tag));
        Assert.Equal(code, LanguageNames.CodeOfTag(tag));
    }

    [Fact]
    public void Invariant_culture_falls_back_to_english()
    {
        // The invariant culture reports "iv" as its two-letter language, so passing that straight
        // through would fail the code check.
        Assert.Equal("English", LanguageNames.NameOf(CultureInfo.InvariantCulture));
        Assert.Equal("en", LanguageNames.CodeOf(CultureInfo.InvariantCulture));
    }
}
