// The two kinds of unit stats by the names the game uses for them. Projects that name them link this file.
global using TowerDefenderStats = Siegeward.Game.Save.UnitStats<Siegeward.Game.Save.DefenderStatSet>;
global using TowerStats = Siegeward.Game.Save.UnitStats<Siegeward.Game.Save.TowerStatSet>;
