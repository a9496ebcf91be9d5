namespace AulaArcade;
