namespace GateRally.Game;

/// <summary>Build index and name of every scene of the game; <see cref="Scenes.GameSceneList"/> pairs them with their recipes.</summary>
public static class GameScenes
{
    // Build indices, fixed: saved progress never holds them, but the game's handlers load by number.
    public const int MainMenu = 0;
    public const int FreeDrive = 1;
    public const int StuntCourse = 2;
    public const int CityCourse = 3;
    public const int DesertDrive = 4;
    public const int EndlessHighway = 5;
    public const int Garage = 6;
    public const int CareerMenu = 7;
    public const int Loading = 8;
    public const int StuntMode = 9;
    public const int Theatre = 10;
    public const int Editor = 11;

    /// <summary>The game starts at the main menu.</summary>
    public const int FirstScene = MainMenu;

    /// <summary>The scene list's names, by which links and the command line open scenes.</summary>
    public static class Names
    {
        public const string MainMenu = "Main Menu";
        public const string FreeDrive = "Free Drive";
        public const string StuntCourse = "Stunt Course";
        public const string CityCourse = "City Course";
        public const string DesertDrive = "Desert Drive";

        /// <summary>Holds "End": the camera and the menus tell the endless scene by it.</summary>
        public const string EndlessHighway = "Endless Highway";

        public const string Garage = "Garage";
        public const string CareerMenu = "Career Menu";
        public const string Loading = "Loading";
        public const string StuntMode = "Stunt Mode";
        public const string Theatre = "Replay Theatre";
        public const string Editor = "Editor";
    }
}
