namespace AulaArcade.Engine;
