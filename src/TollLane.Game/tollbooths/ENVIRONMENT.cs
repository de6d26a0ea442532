namespace TollLane.Game.TollBooths;

/// The theme of a toll booth or a rest area.
public enum ENVIRONMENT { BASE = 0, RED_CARPET = 1, SPACE = 2, NY = 3, STATION = 4, BEACH = 5, FANTOME = 6, MONSTER = 7 }
