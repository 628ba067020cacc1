using Host.App;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI;

public sealed class LanguageViewTests
{
    const string LabelFile = """
        -------- View:UI/Login/Login.json
        Login/Title = "Welcome"
        Login/Body/Text = "one\ntwo"
        Login/Body/Escaped = "three\\nfour"
        Login/Hidden = "found while inactive"
        """;

    static void UseLabelFile(string text)
    {
        MultiLanguageUtil.AssetContains = asset => asset.EndsWith("ViewLabelIn_EN.txt", StringComparison.Ordinal);
        MultiLanguageUtil.AssetText = _ => text;
    }

    static Label AddLabel(Node parent, string name, string text)
    {
        var label = UIFixture.Child(parent, name).AddComponent<Label>();
        label.text = text;
        return label;
    }

    [Theory]
    [InlineData("UI/Login/Login")]
    [InlineData("UI/Login/Login.json")]
    public void Labels_are_keyed_by_the_template_file_name_whatever_the_view_root_is_called(string templatePath)
    {
        using var f = new LanguageFixture();
        UseLabelFile(LabelFile);
        var view = new Node("Shop");
        var title = AddLabel(view, "Title", "template title");
        var body = UIFixture.Child(view, "Body");
        var text = AddLabel(body, "Text", "template text");
        var escaped = AddLabel(body, "Escaped", "template escaped");
        var unlisted = AddLabel(body, "Unlisted", "kept");
        var hidden = AddLabel(view, "Hidden", "template hidden");
        hidden.Node.SetActive(false);

        Assert.Same(view, MultiLanguageUtil.ChangeNodeLanuage(templatePath, view, "en"));

        Assert.Equal("Welcome", title.text);
        Assert.Equal("one\ntwo", text.text);
        Assert.Equal("three\nfour", escaped.text);
        Assert.Equal("kept", unlisted.text);
        Assert.Equal("found while inactive", hidden.text);
    }

    [Fact]
    public void Labels_follow_the_call_language_while_per_language_sprites_follow_the_stored_choice()
    {
        using var f = new LanguageFixture();
        UseLabelFile(LabelFile);
        PersistentDataMgr.SetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY, "id");
        var view = new Node("Login");
        var title = AddLabel(view, "Title", "template title");
        var banner = UIFixture.Child(view, "Banner").AddComponent<Sprite>();
        banner.spriteName = "banner_en";
        banner.mIsMulitLanguage = true;
        banner.mCommonSupLang = ["en", "id"];
        banner.mMulitLanguageList = ["banner_en", "banner_id"];
        var single = UIFixture.Child(view, "Single").AddComponent<Sprite>();
        single.spriteName = "badge_en";
        single.mIsMulitLanguage = true;
        single.mCommonSupLang = ["en"];
        single.mMulitLanguageList = ["badge_en"];
        var plain = UIFixture.Child(view, "Plain").AddComponent<Sprite>();
        plain.spriteName = "plain";
        plain.mCommonSupLang = ["id"];
        plain.mMulitLanguageList = ["plain_id"];

        MultiLanguageUtil.ChangeNodeLanuage("UI/Login/Login", view, "en");

        Assert.Equal("Welcome", title.text);
        Assert.Equal("banner_id", banner.spriteName);
        Assert.Equal("badge_en", single.spriteName);
        Assert.Equal("plain", plain.spriteName);
    }

    [Fact]
    public void The_packaged_lobby_reads_in_the_second_language()
    {
        using var f = new LanguageFixture();
        var lobby = f.OpenLobby();

        MultiLanguageUtil.ChangeNodeLanuage(LanguageFixture.LobbyAsset, lobby, "id");

        Assert.Equal("Lobi Norvale", UITools.GetUIComponent<Label>("Title", lobby)!.text);
        Assert.Equal("Selamat datang di lobi (versi uji)", UITools.GetUIComponent<Label>("Greeting", lobby)!.text);
        Assert.Equal(3, UITools.GetUIComponent<Label>("Info", lobby)!.text.Split('\n').Length);
        Assert.StartsWith("Terpotong", UITools.GetUIComponent<Label>("ClipArea/Caption", lobby)!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_table_asked_for_before_the_content_has_started_is_read_once_it_has()
    {
        using var f = new LanguageFixture();
        const string section = "Assets/UI/Lobby/LobbyView.view";

        Assert.Empty(MultiLanguageUtil.FindLableInfoByPath(section, "id"));
        f.StartContent();

        Assert.Equal("Lobi Norvale", MultiLanguageUtil.FindLableInfoByPath(section, "id")["LobbyView/Title"]);
    }

    [Fact]
    public void A_language_without_a_label_file_leaves_the_template_texts()
    {
        using var f = new LanguageFixture();
        var lobby = f.OpenLobby();
        var before = UITools.GetUIComponent<Label>("Title", lobby)!.text;

        MultiLanguageUtil.ChangeNodeLanuage(LanguageFixture.LobbyAsset, lobby, "ph");

        Assert.Equal(before, UITools.GetUIComponent<Label>("Title", lobby)!.text);
        Assert.Empty(MultiLanguageUtil.ReadLanguageLabelInfo("ph", true).allLabelData);
    }
}
