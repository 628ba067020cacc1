namespace Platform.Web;

public enum WebMethod
{
    Get = 0,
    Post = 1,
    Head = 2,
    Delete = 3,
}
