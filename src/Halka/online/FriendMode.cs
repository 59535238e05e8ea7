namespace Halka;

/// <summary>Where the friend panel stands: closed, choosing, showing an open code, typing a code, or waiting for the server's word on it.</summary>
public enum FriendMode
{
    Closed,
    Choosing,
    Hosting,
    Entering,
    Joining,
}
