namespace CityGiants.Desktop.Menus;

/// <summary>The pages of the menu: the list it opens on, and the settings pages.</summary>
internal enum MenuPage
{
    Main,
    Sound,
    Picture,
    Play,
    Keys,
}
