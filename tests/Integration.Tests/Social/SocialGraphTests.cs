using System.Text.Json;
using DevServer.Core;
using Host.Bridges;
using Platform.Engine;
using Platform.Rendering;

namespace Integration.Tests.Social;

/// <summary>The social kit's graph requests and profile picture against the loopback graph service.</summary>
public sealed class SocialGraphTests : IDisposable
{
    readonly SocialGraphRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_profile_picture_reaches_the_listeners_as_a_texture_and_its_request_carries_no_token()
    {
        _rig.SignIn();

        _rig.Kit.FacebookGetProfilePic();
        _rig.StepUntil(() => _rig.Received.Count > 0, "the picture");

        var texture = Assert.IsType<Texture>(Assert.Single(_rig.Received));
        Assert.Equal((96, 96), (texture.Width, texture.Height));
        Assert.Equal(new ColorRgba(80, 120, 200, 255), texture.GetPixel(0, 0));
        var request = Assert.Single(_rig.Server.Requests, r => r.Path.EndsWith("/picture", StringComparison.Ordinal));
        Assert.Equal(GraphService.DefaultPrefix + "/" + FBToolKit.Client.UserId + "/picture?type=large", request.Target);
        Assert.Null(request.Header("Authorization"));
    }

    [Theory]
    [InlineData("404", "HTTP/1.1 404 Not Found")]
    [InlineData("text", "The profile picture is not a PNG or JPEG image")]
    [InlineData("huge", "Reply body over the limit of 4194304 bytes")]
    public void A_picture_that_fails_or_does_not_decode_is_logged_as_an_error_and_raises_no_event(string fault, string logged)
    {
        switch (fault)
        {
            case "404":
                _rig.Graph.PictureStatus = 404;
                break;
            case "text":
                _rig.Graph.Picture = "<html>not a picture</html>"u8.ToArray();
                break;
            default:
                _rig.Graph.Picture = new byte[(int)SocialGraph.MaxPictureBytes + 1];
                break;
        }
        _rig.SignIn();

        _rig.Kit.FacebookGetProfilePic();
        _rig.StepUntil(() => _rig.Log.Contains(LogType.Error, logged), "the error line");
        _rig.Host.Step(0.01);

        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void Two_overlapping_user_detail_requests_both_answer_with_the_graphs_text_and_carry_the_token()
    {
        _rig.SignIn();

        _rig.Kit.FacebookGetUserDetails();
        _rig.Kit.FacebookGetUserDetails();
        _rig.StepUntil(() => _rig.MessagesOf("OnFBGetUserDetail").Count == 2, "both answers");

        foreach (var message in _rig.MessagesOf("OnFBGetUserDetail"))
        {
            using var info = JsonDocument.Parse(message.GetProperty("info").GetString()!);
            Assert.Equal(
                ["id", "name", "first_name", "last_name", "email", "link", "gender", "locale"],
                info.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(GraphService.DefaultUserId, info.RootElement.GetProperty("id").GetString());
        }
        var requests = _rig.Server.RequestsTo(GraphService.DefaultPrefix + "/me");
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal("Bearer " + _rig.Token, r.Header("Authorization")));
        Assert.All(requests, r => Assert.Equal("id,name,first_name,last_name,email,link,gender,locale", r.Query["fields"]));
        Assert.DoesNotContain(_rig.Token, _rig.LogText + File.ReadAllText(Platform.Services.ServiceJournal.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_deletion_asks_for_the_users_id_and_deletes_request_underscore_user_unlogged()
    {
        _rig.Graph.UserId = "456";
        _rig.SignIn();

        _rig.Kit.FacebookDelAppRequest("123");
        _rig.StepUntil(() => _rig.MessagesOf("OnFBDelAppRequest").Count == 1, "the deletion's answer");

        Assert.Equal("""{"success":true}""", _rig.InfoOf("OnFBDelAppRequest"));
        Assert.Equal(["123_456"], _rig.Graph.Deleted);
        Assert.Equal("DELETE", Assert.Single(_rig.Server.RequestsTo(GraphService.DefaultPrefix + "/123_456")).Method);
        Assert.Equal("id", Assert.Single(_rig.Server.RequestsTo(GraphService.DefaultPrefix + "/me")).Query["fields"]);
        Assert.DoesNotContain("回调数据::{\"success\":true}", _rig.LogText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"name":"Desktop Player"}""", "FacebookDelAppRequest 找不到自己的Facebook ID info ={\"name\":\"Desktop Player\"}")]
    [InlineData("""{"id":"../../me/feed"}""", "FacebookDelAppRequest: the user id read back is not made of digits; nothing is deleted.")]
    public void Without_a_numeric_user_id_in_the_answer_nothing_is_deleted_and_nothing_reaches_the_scripts(string meBody, string warning)
    {
        _rig.Graph.MeBody = meBody;
        _rig.SignIn();

        _rig.Kit.FacebookDelAppRequest("123");
        _rig.StepUntil(() => _rig.Log.Contains(LogType.Warning, warning), "the warning");
        _rig.Settle();

        Assert.Empty(_rig.Graph.Deleted);
        Assert.DoesNotContain(_rig.Server.Requests, r => r.Method == "DELETE");
        Assert.Empty(_rig.Received);
    }

    [Fact]
    public void A_text_post_sends_the_description_as_the_feed_message()
    {
        _rig.SignIn();

        _rig.Kit.FacebookPostToWall("Big win", "caption", "Hello feed", string.Empty, string.Empty);
        _rig.StepUntil(() => _rig.MessagesOf("OnFBPostToWall").Count == 1, "the post's answer");

        Assert.Equal(["Hello feed"], _rig.Graph.Posts);
        Assert.Equal("{\"id\":\"" + GraphService.DefaultUserId + "_1\"}", _rig.InfoOf("OnFBPostToWall"));
        Assert.True(_rig.Log.Contains(LogType.Warning, "PostTextToWall:::::Hello feed"));
        Assert.True(_rig.Log.Contains(LogType.Warning, "OnFeedPostTextComplete ::{\"id\":\"" + GraphService.DefaultUserId + "_1\"} - "));
        var graph = _rig.Journal().Single(c => c.Call == "graph").Args;
        Assert.Equal(("me/feed", "POST", "Hello feed"), (graph["path"], graph["method"], graph["form.message"]));
    }

    [Fact]
    public void A_photo_upload_refreshes_the_token_and_posts_the_picture_as_png_with_its_message()
    {
        _rig.SignIn();
        var picture = Texture.CreateBlank("shot", 4, 3);
        picture.SetPixel(1, 1, new ColorRgba(255, 0, 0, 255));

        _rig.Kit.FacebookUploadImage(picture, "look at this");
        _rig.StepUntil(() => _rig.MessagesOf("OnFBUploadImage").Count == 1, "the upload's answer");
        _rig.Settle();

        var photo = Assert.Single(_rig.Graph.Photos);
        Assert.Equal(("look at this", "MyImage.png"), (photo.Message, photo.FileName));
        var uploaded = Host.Content.WWWFileUtil.DecodeImage(photo.Image, "uploaded")!;
        Assert.Equal((4, 3, new ColorRgba(255, 0, 0, 255)), (uploaded.Width, uploaded.Height, uploaded.GetPixel(1, 1)));
        Assert.Contains("post_id", _rig.InfoOf("OnFBUploadImage"), StringComparison.Ordinal);
        var calls = _rig.Journal().Select(c => c.Call).SkipWhile(c => c != "refreshCurrentAccessToken").ToList();
        Assert.Equal(["refreshCurrentAccessToken", "graph", "answer refreshCurrentAccessToken", "answer graph me/photos"], calls);
        Assert.Empty(_rig.MessagesOf("OnFBRefreshAccessToken"));
    }

    [Fact]
    public void Signed_out_the_upload_follows_a_second_refresh_whatever_it_answers()
    {
        FBToolKit.FacebookInit();
        _rig.Host.Step(0.01);

        _rig.Kit.FacebookUploadImage(Texture.CreateBlank("shot", 2, 2), "hi");
        _rig.StepUntil(() => _rig.MessagesOf("OnFBUploadImage").Count == 1, "the upload's answer");

        Assert.True(_rig.Log.Contains(LogType.Warning, "User not logged in!"));
        var calls = _rig.Journal().Select(c => c.Call).Where(c => c is "refreshCurrentAccessToken" or "graph").ToList();
        Assert.Equal(["refreshCurrentAccessToken", "refreshCurrentAccessToken", "graph"], calls);
        Assert.Contains("OAuthException", _rig.InfoOf("OnFBUploadImage"), StringComparison.Ordinal);
        Assert.Empty(_rig.Graph.Photos);
    }
}
