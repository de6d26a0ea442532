/*
 * Three kinds of upgrade value; an unset field means Addition.
 */
namespace TollLane.Game.Upgrades;

public enum UpgradeValueType { Addition = 0, Divide = 1, Multiplier = 2 }
