namespace CityGiants.Desktop.Menus;

/// <summary>What the host is asked to do after the menu handled a frame's input.</summary>
public enum MenuCommand
{
    None,

    /// <summary>The menu closed: play goes on.</summary>
    Resume,

    /// <summary>A fresh round, through the HUD's restart.</summary>
    Restart,

    /// <summary>Back to the start screen, through the same reload.</summary>
    QuitToStart,

    /// <summary>Save and close the game.</summary>
    QuitGame,

    /// <summary>A preference changed: put it into effect.</summary>
    Apply,
}
