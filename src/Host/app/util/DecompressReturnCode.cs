namespace Host.App;

public enum DecompressReturnCode
{
    OK = 0,
    SpaceNotEnough = 1,
    FileError = 2,
}
