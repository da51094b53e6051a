namespace Studio.Lan;

/// <summary>One room heard on the local network. Rooms carry no password: <see cref="Password"/> holds the game-mode text.</summary>
public sealed class Room
{
    public Room() { }

    public Room(int id, string name, string pass, string ip, int curPlayers, int maxPlayers)
    {
        Id = id;
        RoomName = name;
        Password = pass;
        IpAdress = ip;
        CurPlayers = curPlayers;
        MaxPlayers = maxPlayers;
    }

    /// <summary>The receive counter's value when the room was first heard.</summary>
    public int Id { get; set; }
    public string RoomName { get; set; } = "";
    /// <summary>The game-mode text of the announcement.</summary>
    public string Password { get; set; } = "";
    /// <summary>The sender address as the discovery service reported it; the address a join connects to.</summary>
    public string IpAdress { get; set; } = "";
    public int CurPlayers { get; set; }
    public int MaxPlayers { get; set; }
    /// <summary>The room's game is under way: a device that joins goes straight into it.</summary>
    public bool Playing { get; set; }
}
