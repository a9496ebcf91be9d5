/*
 * Creates the SQLite table RateLimitWindows with one counter and one end time per key; rolling
 * back drops it.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RateLimitWindows : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite has no date type, so EF stores Ends as year-first text, which sorts in time
            // order. The 64-character limit on Key is not enforced by the database here.
            migrationBuilder.CreateTable(
                name: "RateLimitWindows",
                columns: table => new
                {
                    Key = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Ends = table.Column<DateTime>(type: "TEXT", nullable: false),
                    Count = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // A key has at most one row, so a second insert for it fails and the existing
                    // row must be updated instead.
                    table.PrimaryKey("PK_RateLimitWindows", x => x.Key);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "RateLimitWindows");
        }
    }
}
